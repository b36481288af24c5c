/// <summary>
/// A level as a designer writes it (content/Levels/Level N.json, format version 1): the walkable ground as
/// rectangles and circles in the XZ plane, the starting sphere, the player's start and the finish trigger.
/// </summary>
public sealed class LevelTemplate
{
    public const int FormatVersion = 1;

    public sealed class GroundShape
    {
        public bool IsCircle;
        public Vector2 Center;   // x, z
        public Vector2 Size;     // rectangle width (x) and depth (z)
        public float Radius;     // circle
    }

    public string File;
    public int Number;
    public string Name;
    public readonly List<GroundShape> Ground = new();
    public Vector3 StartSphere;
    public float StartSphereDiameter = 10f;
    public Vector3 PlayerStart;
    public Vector3 FinishPosition;
    public Vector3 FinishSize = new(6f, 3f, 2f);
    public Color GroundColor = new(0.45f, 0.33f, 0.22f, 1f);
    public LevelCreatures Creatures;

    /// <summary>True if the point (y ignored) lies on some ground shape.</summary>
    public bool OnGround(Vector3 p)
    {
        foreach (var g in Ground)
        {
            var d = new Vector2(p.X, p.Z) - g.Center;
            if (g.IsCircle ? d.LengthSquared() <= g.Radius * g.Radius : MathF.Abs(d.X) <= g.Size.X / 2 && MathF.Abs(d.Y) <= g.Size.Y / 2)
                return true;
        }
        return false;
    }

    /// <summary>Reads and checks one level file; the first problem refuses the whole file.</summary>
    public static LevelTemplate Parse(ContentJson root, int number)
    {
        root.OnlyFields("version", "name", "groundColor", "ground", "startSphere", "playerStart", "finish", "creatures");
        root.Int("version", 0, FormatVersion, FormatVersion, required: true);
        var t = new LevelTemplate { File = root.File, Number = number, Name = root.String("name", "Level " + number) };
        t.GroundColor = root.Color("groundColor", t.GroundColor);

        var ground = root.Objects("ground");
        if (ground.Length == 0) throw root.Error("ground", "needs at least one shape");
        foreach (var g in ground)
        {
            string shape = g.String("shape", required: true);
            var c = g.Floats("center", 2, 2, -1000f, 1000f);
            if (shape == "rect")
            {
                g.OnlyFields("shape", "center", "size");
                var s = g.Floats("size", 2, 2, 0.5f, 2000f);
                t.Ground.Add(new GroundShape { Center = new Vector2(c[0], c[1]), Size = new Vector2(s[0], s[1]) });
            }
            else if (shape == "circle")
            {
                g.OnlyFields("shape", "center", "radius");
                t.Ground.Add(new GroundShape { IsCircle = true, Center = new Vector2(c[0], c[1]), Radius = g.Float("radius", 0f, 0.5f, 1000f, required: true) });
            }
            else throw g.Error("shape", "must be \"rect\" or \"circle\"");
        }

        var sphere = root.Object("startSphere");
        sphere.OnlyFields("position", "diameter");
        t.StartSphere = sphere.Vector3("position");
        t.StartSphereDiameter = sphere.Float("diameter", 10f, 2f, 100f);
        if (!t.OnGround(t.StartSphere)) throw sphere.Error("position", "is not on the ground");

        t.PlayerStart = root.Vector3("playerStart");
        if (!t.OnGround(t.PlayerStart)) throw root.Error("playerStart", "is not on the ground");
        if (Vector2.Distance(new Vector2(t.PlayerStart.X, t.PlayerStart.Z), new Vector2(t.StartSphere.X, t.StartSphere.Z)) > t.StartSphereDiameter / 2f)
            throw root.Error("playerStart", "must lie inside the starting sphere (every level starts in a sphere)");

        var finish = root.Object("finish");
        finish.OnlyFields("position", "size");
        t.FinishPosition = finish.Vector3("position");
        t.FinishSize = finish.Vector3("size", t.FinishSize);
        if (t.FinishSize.X <= 0 || t.FinishSize.Y <= 0 || t.FinishSize.Z <= 0) throw finish.Error("size", "must be positive");
        if (!t.OnGround(t.FinishPosition)) throw finish.Error("position", "is not on the ground");
        t.Creatures = LevelCreatures.Parse(root, t.OnGround);
        return t;
    }
}

/// <summary>The list of levels (content/Levels/levels.json): how many templates there are and which are tutorials.</summary>
public sealed class LevelCatalog
{
    public int LevelCount;
    public int[] TutorialLevels = Array.Empty<int>();
    public readonly List<LevelTemplate> Templates = new();

    public const string Folder = "Levels";

    public static LevelCatalog Parse(ContentJson root)
    {
        root.OnlyFields("version", "levelCount", "tutorialLevels");
        root.Int("version", 0, 1, 1, required: true);
        var c = new LevelCatalog
        {
            LevelCount = root.Int("levelCount", 0, 1, 999, required: true),
            TutorialLevels = root.Has("tutorialLevels") ? root.Ints("tutorialLevels", 1, 999) : Array.Empty<int>(),
        };
        // The looping pass plays the levels that are not tutorials; without one the rotation would be empty.
        int left = Enumerable.Range(1, c.LevelCount).Count(n => Array.IndexOf(c.TutorialLevels, n) < 0);
        if (left == 0) throw root.Error("tutorialLevels", "would leave no level to loop over after the first pass");
        // A tutorial number beyond the count would shift the loop's arithmetic and play a level twice.
        foreach (int n in c.TutorialLevels)
            if (n > c.LevelCount) throw root.Error("tutorialLevels", $"names level {n}, but levelCount is {c.LevelCount}");
        if (c.TutorialLevels.Distinct().Count() != c.TutorialLevels.Length)
            throw root.Error("tutorialLevels", "names a level more than once");
        return c;
    }

    /// <summary>Loads the catalogue and every template it names; any bad file refuses the whole set.</summary>
    public static LevelCatalog LoadPackaged()
    {
        var c = Parse(ContentJson.Load(Path.Combine(Folder, "levels.json")));
        for (int n = 1; n <= c.LevelCount; n++)
            c.Templates.Add(LevelTemplate.Parse(ContentJson.Load(Path.Combine(Folder, "Level " + n + ".json")), n));
        return c;
    }
}
