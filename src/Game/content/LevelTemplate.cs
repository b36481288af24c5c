/// <summary>
/// A level as a designer writes it (content/Levels/Level N.json, format version 2). Points are [x, z] on the
/// ground (y = 0 is the ground's top). The file holds the walkable ground and the finish island, the chain of
/// life spheres with their expand pads, the bridge to the finish island with its pad, the weapon stand with its
/// pad, the finish, sphere pieces, obstacles and trees. The "creatures" section belongs to the creatures' own
/// reader and passes through here untouched.
/// </summary>
public sealed class LevelTemplate
{
    /// <summary>
    /// Parse passes this number as both the lower and the upper bound of "version", so a file
    /// carrying another version is refused.
    /// </summary>
    public const int FormatVersion = 2;

    /// <summary>Least room between two fully grown spheres, metres (more than the player is wide).</summary>
    public const float GrownSphereGap = 1.5f;

    /// <summary>
    /// IsCircle decides which measure counts: a circle uses Radius and a rectangle uses Size.
    /// ReadShape leaves the other one at zero, so check IsCircle before reading either.
    /// </summary>
    public sealed class GroundShape
    {
        public bool IsCircle;
        public Vector2 Center;   // x, z
        public Vector2 Size;     // rectangle width (x) and depth (z)
        public float Radius;     // circle

        /// <summary>
        /// A positive margin shrinks the shape inward, and a point exactly on the shrunken edge
        /// still counts as inside. A rectangle 10 m wide with a margin of 1 accepts x offsets from
        /// -4 to 4.
        /// </summary>
        public bool Contains(Vector2 p, float margin = 0f)
        {
            var d = p - Center;
            return IsCircle
                ? d.Length() <= Radius - margin
                : MathF.Abs(d.X) <= Size.X / 2 - margin && MathF.Abs(d.Y) <= Size.Y / 2 - margin;
        }
    }

    /// <summary>
    /// ReadSpheres assigns all of these fields and passes its own defaults for missing JSON fields,
    /// so changing an initial value here does not change what a level file gets.
    /// </summary>
    public sealed class SphereSpec
    {
        public Vector3 Position;
        /// <summary>
        /// The file writes zones as 1 to 4 and ReadSpheres casts that number minus one, so the
        /// mapping depends on the numeric order of the enum's values.
        /// </summary>
        public SphereZone Zone;
        public int BasePrice = 100;
        public int Stages = 7;
        public float Diameter = 10f;
        public float Growth = 0.5f;
        public bool Tutorial;
        public bool Start;
        public Vector3 Pad;
        /// <summary>
        /// Takes the sphere's own Position when the file gives no "spawn".
        /// </summary>
        public Vector3 Spawn;
        public Color CompleteColor = new(0.45f, 1f, 0.7f, 0.5f);
        /// <summary>Index of the next sphere of the chain, or -1.</summary>
        public int Next = -1;

        /// <summary>Ground diameter the sphere covers at its last stage.</summary>
        public float FullDiameter => Diameter + Growth * (Stages - 1);
    }

    /// <summary>
    /// The two ends lie on different land: From on the main ground, To on the finish island. The
    /// pad is on the main ground, since the island is reached over this bridge.
    /// </summary>
    public sealed class BridgeSpec
    {
        public Vector3 From;
        public Vector3 To;
        public float Width = 4f;
        public int Price = 500;
        public Vector3 Pad;
    }

    public sealed class StandSpec
    {
        public Vector3 Position;
        public Vector3 Pad;
        /// <summary>
        /// Index into Spheres. LevelBuilder hands the stand to that sphere's controller.
        /// </summary>
        public int Sphere;
    }

    public sealed class PieceSpec
    {
        public string Kind;
        public Vector3 Position;
        /// <summary>
        /// Index into Spheres. LevelBuilder passes that sphere's body to the piece it builds.
        /// </summary>
        public int Sphere;
        public float Size = 1f;
    }

    public sealed class ObstacleSpec
    {
        public string Kind;
        public GroundShape Shape;
    }

    public static readonly string[] PieceKinds = { "bush", "flowers", "crystal", "lamp", "mushrooms" };
    public static readonly string[] ObstacleKinds = { "rock", "log", "fence" };

    public string File;
    /// <summary>
    /// Supplied by the caller and not read from the file. LevelBuilder seeds its scenery placement
    /// with it, so an unchanged template gets the same trees and rocks on each build.
    /// </summary>
    public int Number;
    public string Name;
    public readonly List<GroundShape> Ground = new();
    public readonly List<GroundShape> FinishIsland = new();
    public readonly List<SphereSpec> Spheres = new();
    public BridgeSpec Bridge;
    public StandSpec Stand;
    public readonly List<PieceSpec> Pieces = new();
    public readonly List<ObstacleSpec> Obstacles = new();
    public readonly List<Vector3> Trees = new();
    /// <summary>Trees and rocks scattered along the ground's edges, away from the spheres and paths.</summary>
    public int Scenery = 12;
    public Vector3 PlayerStart;
    public Vector3 FinishPosition;
    public Vector3 FinishSize = new(6f, 3f, 2f);
    public Color GroundColor = new(0.45f, 0.33f, 0.22f, 1f);
    public LevelCreatures Creatures;

    /// <summary>The file's root, for sections other readers own ("creatures").</summary>
    public ContentJson Source;

    /// <summary>
    /// Gives -1 while no sphere is marked as the start. ReadSpheres insists on exactly one, so
    /// after it has run this is a valid index.
    /// </summary>
    public int StartSphereIndex => Spheres.FindIndex(s => s.Start);

    /// <summary>
    /// Throws if there is no starting sphere, so use it only once ReadSpheres has succeeded.
    /// </summary>
    public SphereSpec StartSphere => Spheres[StartSphereIndex];

    /// <summary>True if the point (y ignored) lies on the main ground or the finish island.</summary>
    public bool OnGround(Vector3 p) => OnMain(p) || OnShapes(FinishIsland, p, 0f);

    /// <summary>
    /// The margin applies to each shape on its own and not to the joined land. Where two 10 m
    /// squares meet at an edge, a point on the seam passes with margin 0 but fails with margin 1,
    /// because it is not 1 m inside either square.
    /// </summary>
    public bool OnMain(Vector3 p, float margin = 0f) => OnShapes(Ground, p, margin);

    public bool OnFinishIsland(Vector3 p, float margin = 0f) => OnShapes(FinishIsland, p, margin);

    /// <summary>
    /// Drops the height and moves world z into the Y of the 2D point, matching how GroundShape
    /// stores its centre. An empty list gives false.
    /// </summary>
    private static bool OnShapes(List<GroundShape> shapes, Vector3 p, float margin)
    {
        var q = new Vector2(p.X, p.Z);
        foreach (var g in shapes)
            if (g.Contains(q, margin)) return true;
        return false;
    }

    /// <summary>Reads and checks one level file; the first problem refuses the whole file.</summary>
    public static LevelTemplate Parse(ContentJson root, int number)
    {
        // "creatures" has to be in this list although its content is read elsewhere, or a level
        // with that section would be refused.
        root.OnlyFields("version", "name", "groundColor", "ground", "finishIsland", "spheres", "bridge", "weaponStand",
            "playerStart", "finish", "pieces", "obstacles", "trees", "scenery", "creatures");
        // The result is dropped on purpose: the call is made for its check alone.
        root.Int("version", 0, FormatVersion, FormatVersion, required: true);
        var t = new LevelTemplate { File = root.File, Number = number, Name = root.String("name", "Level " + number), Source = root };
        t.GroundColor = root.Color("groundColor", t.GroundColor);
        t.Scenery = root.Int("scenery", t.Scenery, 0, 200);

        // Both sets of shapes come first because the position checks below test points against
        // them.
        ReadShapes(root, "ground", t.Ground);
        ReadShapes(root, "finishIsland", t.FinishIsland);
        // Compares every island shape with every ground shape. Shapes that merely touch pass,
        // because Overlap uses strict comparisons.
        foreach (var g in t.FinishIsland)
            foreach (var m in t.Ground)
                if (Overlap(g, m)) throw root.Error("finishIsland", "must lie apart from the ground (the bridge leads there)");

        // Spheres go before the stand, whose "sphere" index is limited by their count and defaults
        // to the starting one.
        ReadSpheres(root, t);
        ReadBridge(root, t);
        ReadStand(root, t);

        t.PlayerStart = Point(root, "playerStart");
        if (!t.OnMain(t.PlayerStart)) throw root.Error("playerStart", "is not on the ground");
        // ReadSpheres has already ensured exactly one start, so this lookup cannot fail here.
        var start = t.StartSphere;
        // Measured against the sphere's first-stage size and not its full growth: with a diameter
        // of 10 the player must start within 5 m of the centre.
        if (Flat(t.PlayerStart - start.Position) > start.Diameter / 2f)
            throw root.Error("playerStart", "must lie inside the starting sphere (every level starts in a sphere)");

        var finish = root.Object("finish");
        finish.OnlyFields("position", "size");
        t.FinishPosition = Point(finish, "position");
        // The order is x, height, z. LevelBuilder lifts the trigger by half the height so that it
        // stands on the ground.
        var fs = finish.Floats("size", 3, 3, 0.1f, 100f);
        t.FinishSize = new Vector3(fs[0], fs[1], fs[2]);
        if (!t.OnFinishIsland(t.FinishPosition)) throw finish.Error("position", "is not on the finish island");

        // Pieces, obstacles and trees are optional, and a missing section leaves its list empty.
        if (root.Has("pieces"))
        {
            foreach (var p in root.Objects("pieces"))
            {
                p.OnlyFields("kind", "position", "sphere", "size");
                var piece = new PieceSpec
                {
                    Kind = Kind(p, PieceKinds),
                    Position = Point(p, "position"),
                    Sphere = p.Int("sphere", 0, 0, t.Spheres.Count - 1, required: true),
                    Size = p.Float("size", 1f, 0.2f, 5f),
                };
                if (!t.OnMain(piece.Position)) throw p.Error("position", "is not on the ground");
                t.Pieces.Add(piece);
            }
        }

        if (root.Has("obstacles"))
        {
            foreach (var o in root.Objects("obstacles"))
            {
                // The kind and the shape share one JSON object, so "kind" is passed along as an
                // extra field for ReadShape to allow.
                var shape = ReadShape(o, "kind");
                var obstacle = new ObstacleSpec { Kind = Kind(o, ObstacleKinds), Shape = shape };
                var at = new Vector3(shape.Center.X, 0f, shape.Center.Y);
                // OnGround also accepts the finish island, so obstacles and trees may stand there,
                // while pieces must be on the main ground.
                if (!t.OnGround(at)) throw o.Error("center", "is not on the ground");
                // The 2.5 m runs from the pad's centre to the obstacle's centre.
                foreach (var s in t.Spheres)
                    if (Flat(s.Pad - at) < 2.5f) throw o.Error("center", "blocks an expand pad");
                t.Obstacles.Add(obstacle);
            }
        }

        if (root.Has("trees"))
        {
            // Read through the raw JSON element because the entries are bare number pairs and not
            // objects with named fields.
            var trees = root.Element.GetProperty("trees");
            if (trees.ValueKind != System.Text.Json.JsonValueKind.Array) throw root.Error("trees", "must be an array of [x, z] points");
            int i = 0;
            foreach (var e in trees.EnumerateArray())
            {
                // The order of the tests matters: asking a non-array for its length throws, and
                // the two entries are read only once the length is known to be 2.
                if (e.ValueKind != System.Text.Json.JsonValueKind.Array || e.GetArrayLength() != 2
                    || !e[0].TryGetDouble(out double x) || !e[1].TryGetDouble(out double z))
                    throw root.Error("trees[" + i + "]", "must be an [x, z] point");
                var p = new Vector3((float)x, 0f, (float)z);
                if (!t.OnGround(p)) throw root.Error("trees[" + i + "]", "is not on the ground");
                t.Trees.Add(p);
                i++;
            }
        }
        // Creatures come and go on the main ground; the finish island is the way out.
        t.Creatures = LevelCreatures.Parse(root, p => t.OnMain(p));
        return t;
    }

    private static void ReadShapes(ContentJson root, string field, List<GroundShape> into)
    {
        var shapes = root.Objects(field);
        // LevelBuilder picks a random ground shape when it scatters scenery, which would fail on
        // an empty list.
        if (shapes.Length == 0) throw root.Error(field, "needs at least one shape");
        foreach (var g in shapes) into.Add(ReadShape(g, null));
    }

    /// <summary>
    /// The extra argument names one more field the object may hold, or is null when the shape
    /// stands alone.
    /// </summary>
    private static GroundShape ReadShape(ContentJson g, string extra)
    {
        string shape = g.String("shape", required: true);
        var c = g.Floats("center", 2, 2, -1000f, 1000f);
        if (shape == "rect")
        {
            // The field check waits until the shape is known because the allowed fields differ: a
            // rectangle with a "radius" is refused, and so is a circle with a "size".
            if (extra == null) g.OnlyFields("shape", "center", "size");
            else g.OnlyFields("shape", "center", "size", extra);
            var s = g.Floats("size", 2, 2, 0.5f, 2000f);
            return new GroundShape { Center = new Vector2(c[0], c[1]), Size = new Vector2(s[0], s[1]) };
        }
        if (shape == "circle")
        {
            if (extra == null) g.OnlyFields("shape", "center", "radius");
            else g.OnlyFields("shape", "center", "radius", extra);
            return new GroundShape { IsCircle = true, Center = new Vector2(c[0], c[1]), Radius = g.Float("radius", 0f, 0.5f, 1000f, required: true) };
        }
        throw g.Error("shape", "must be \"rect\" or \"circle\"");
    }

    private static void ReadSpheres(ContentJson root, LevelTemplate t)
    {
        var spheres = root.Objects("spheres");
        if (spheres.Length == 0) throw root.Error("spheres", "needs at least one sphere");
        for (int i = 0; i < spheres.Length; i++)
        {
            var s = spheres[i];
            s.OnlyFields("position", "zone", "price", "stages", "diameter", "growth", "tutorial", "start", "pad", "spawn", "color", "next");
            // A missing "next" means the following entry, and -1 for the last: three spheres
            // without it get 1, 2 and -1. The range check keeps a given index inside the array, so
            // the chain walk below can index without testing.
            var entry = new SphereSpec
            {
                Position = Point(s, "position"),
                Zone = (SphereZone)(s.Int("zone", 1, 1, 4, required: true) - 1),
                BasePrice = s.Int("price", 100, 0, 1_000_000, required: true),
                Stages = s.Int("stages", 7, 1, 20),
                Diameter = s.Float("diameter", 10f, 2f, 60f),
                Growth = s.Float("growth", 0.5f, 0f, 10f),
                Tutorial = s.Bool("tutorial", false),
                Start = s.Bool("start", false),
                CompleteColor = s.Color("color", new Color(0.45f, 1f, 0.7f, 0.5f)),
                Next = s.Int("next", i + 1 < spheres.Length ? i + 1 : -1, -1, spheres.Length - 1),
            };
            // Pad and Spawn are set after the initializer because Spawn may fall back to the
            // Position just read.
            entry.Pad = Point(s, "pad");
            entry.Spawn = s.Has("spawn") ? Point(s, "spawn") : entry.Position;
            if (!t.OnMain(entry.Position)) throw s.Error("position", "is not on the ground");
            if (!t.OnMain(entry.Pad, 1f)) throw s.Error("pad", "is not on the ground");
            // Uses the first-stage diameter. Growth cannot be negative, so a pad inside the sphere
            // at the start stays inside at each later stage.
            if (Flat(entry.Pad - entry.Position) > entry.Diameter / 2f) throw s.Error("pad", "must lie inside the sphere");
            if (!t.OnMain(entry.Spawn) || Flat(entry.Spawn - entry.Position) > entry.Diameter / 2f)
                throw s.Error("spawn", "must lie inside the sphere, on the ground");
            if (entry.Next == i) throw s.Error("next", "cannot be the sphere itself");
            t.Spheres.Add(entry);
        }
        // The sphere events are not counted: a walker touching two spheres at once leaves one while inside the
        // other and the oxygen runs inside a sphere. Grown spheres keep more than a walker's width apart.
        for (int i = 0; i < t.Spheres.Count; i++)
            for (int j = i + 1; j < t.Spheres.Count; j++)
            {
                var a = t.Spheres[i];
                var b = t.Spheres[j];
                // Centre distance minus both full radii, negative when the spheres overlap. Two
                // spheres of diameter 10, growth 0.5 and 7 stages each reach 13 m, so centres 15 m
                // apart leave 2 m and pass, while 14 m leaves 1 m and is refused.
                float gap = Flat(a.Position - b.Position) - (a.FullDiameter + b.FullDiameter) / 2f;
                if (gap < GrownSphereGap)
                    throw root.Error("spheres[" + j + "]", string.Create(System.Globalization.CultureInfo.InvariantCulture,
                        $"grown to full size comes within {gap:0.##} m of spheres[{i}] (at least {GrownSphereGap} m apart)"));
            }
        int starts = t.Spheres.Count(x => x.Start);
        if (starts != 1) throw root.Error("spheres", "needs exactly one starting sphere (\"start\": true), has " + starts);
        // Each sphere is revealed by the one before it: the chain from the start must reach every sphere once.
        var seen = new bool[t.Spheres.Count];
        // Follows the chain until -1. With "next" values 2, -1, -1 and sphere 0 as the start, it
        // visits 0 and 2, and sphere 1 is then reported as not reached.
        for (int i = t.StartSphereIndex; i >= 0; i = t.Spheres[i].Next)
        {
            // This check also guarantees that the walk ends, since no sphere can be passed twice.
            if (seen[i]) throw root.Error("spheres[" + i + "].next", "closes a loop in the sphere chain");
            seen[i] = true;
        }
        // Gives the first unvisited sphere, or -1 when all were reached.
        int missing = Array.IndexOf(seen, false);
        if (missing >= 0) throw root.Error("spheres[" + missing + "]", "is not reached by the chain from the starting sphere");
    }

    private static void ReadBridge(ContentJson root, LevelTemplate t)
    {
        var b = root.Object("bridge");
        b.OnlyFields("from", "to", "width", "price", "pad");
        var entry = new BridgeSpec
        {
            From = Point(b, "from"),
            To = Point(b, "to"),
            Width = b.Float("width", 4f, 1f, 20f),
            Price = b.Int("price", 500, 0, 10_000_000, required: true),
            Pad = Point(b, "pad"),
        };
        // The bridge's ends may lie right at the land's edge, while its pad must be at least 1 m
        // inside a ground shape.
        if (!t.OnMain(entry.From)) throw b.Error("from", "is not on the ground");
        if (!t.OnFinishIsland(entry.To)) throw b.Error("to", "is not on the finish island");
        if (!t.OnMain(entry.Pad, 1f)) throw b.Error("pad", "is not on the ground");
        t.Bridge = entry;
    }

    private static void ReadStand(ContentJson root, LevelTemplate t)
    {
        var s = root.Object("weaponStand");
        s.OnlyFields("position", "pad", "sphere");
        // Without a "sphere" field the stand belongs to the starting sphere.
        var entry = new StandSpec
        {
            Position = Point(s, "position"),
            Pad = Point(s, "pad"),
            Sphere = s.Int("sphere", t.StartSphereIndex, 0, t.Spheres.Count - 1),
        };
        if (!t.OnMain(entry.Position, 1f)) throw s.Error("position", "is not on the ground");
        if (Flat(entry.Pad - entry.Position) > 3.5f) throw s.Error("pad", "must lie within 3.5 m of the stand");
        if (!t.OnMain(entry.Pad, 1f)) throw s.Error("pad", "is not on the ground");
        t.Stand = entry;
    }

    /// <summary>
    /// The match is exact and case-sensitive: "Rock" is refused where "rock" is listed.
    /// </summary>
    private static string Kind(ContentJson o, string[] kinds)
    {
        string k = o.String("kind", required: true);
        if (Array.IndexOf(kinds, k) < 0) throw o.Error("kind", "must be one of " + string.Join(", ", kinds));
        return k;
    }

    /// <summary>
    /// The second number in the file becomes world z, and y is set to 0, the top of the ground.
    /// </summary>
    private static Vector3 Point(ContentJson o, string field)
    {
        var f = o.Floats(field, 2, 2, -1000f, 1000f);
        return new Vector3(f[0], 0f, f[1]);
    }

    /// <summary>
    /// Takes the difference of two points and gives their distance over the ground, ignoring
    /// height.
    /// </summary>
    private static float Flat(Vector3 d) => new Vector2(d.X, d.Z).Length();

    private static bool Overlap(GroundShape a, GroundShape b)
    {
        // Conservative: bounding boxes.
        Vector2 ha = a.IsCircle ? new Vector2(a.Radius) : a.Size / 2, hb = b.IsCircle ? new Vector2(b.Radius) : b.Size / 2;
        // Boxes can overlap where the shapes do not. Circles of radius 5 at (0, 0) and (8, 8) are
        // about 11.3 m apart and do not touch, yet 8 is less than 10 on both axes, so they count
        // as overlapping.
        var d = a.Center - b.Center;
        return MathF.Abs(d.X) < ha.X + hb.X && MathF.Abs(d.Y) < ha.Y + hb.Y;
    }
}

/// <summary>The list of levels (content/Levels/levels.json): how many templates there are and which are tutorials.</summary>
public sealed class LevelCatalog
{
    public int LevelCount;
    public int[] TutorialLevels = Array.Empty<int>();
    /// <summary>
    /// Parse leaves this empty. LoadPackaged fills it in number order, so level n is at index n -
    /// 1.
    /// </summary>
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
        // With a levelCount of 3, tutorials 1 and 2 leave level 3 to loop over, while 1, 2 and 3
        // together are refused.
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
        // Levels are numbered from 1 without gaps, and the number in the file name becomes the
        // template's Number. An error in one file leaves this method before the catalogue is
        // returned, so no partly filled one gets out.
        for (int n = 1; n <= c.LevelCount; n++)
            c.Templates.Add(LevelTemplate.Parse(ContentJson.Load(Path.Combine(Folder, "Level " + n + ".json")), n));
        return c;
    }
}
