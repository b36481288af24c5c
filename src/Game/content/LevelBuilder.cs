/// <summary>
/// Turns a level template into the level object: ground pieces tagged "Ground" over wide water, the starting
/// life sphere with its "LifeSphere" trigger, the finish trigger tagged "End", scenery, the shore that keeps the
/// player on land, and the navigation surface of the creatures' ground (scenery cut out).
/// </summary>
public static class LevelBuilder
{
    public const float GroundDepth = 1.2f;

    public static Prefab ToPrefab(LevelTemplate t) => new("Levels/Level " + t.Number, () => Build(t));

    public static GameObject Build(LevelTemplate t)
    {
        var root = new GameObject("Level " + t.Number);
        var ground = new Material(ShaderKind.Lit)
        {
            name = "Ground",
            mainTexture = new ProceduralTexture(ProceduralPattern.MudWithGrass, t.GroundColor, ScenePieces.MudGrass, cells: 4, seed: 3 + t.Number),
            mainTextureScale = new Vector2(6f, 6f),
        };
        var shore = new Material(ShaderKind.Lit, new Color(0.86f, 0.78f, 0.58f)) { name = "Shore" };
        var walkable = new List<Vector2[]>();
        int i = 0;
        foreach (var g in t.Ground)
        {
            var piece = new GameObject("Ground " + i++) { tag = "Ground" };
            piece.transform.SetParent(root.transform, false);
            var c = new Vector3(g.Center.X, -GroundDepth / 2f, g.Center.Y);
            piece.transform.localPosition = c;
            Vector3 size = g.IsCircle ? new Vector3(g.Radius * 2f, GroundDepth, g.Radius * 2f) : new Vector3(g.Size.X, GroundDepth, g.Size.Y);
            var mesh = g.IsCircle ? Meshes.LowPolyCylinder(28) : Meshes.Box;
            ScenePieces.Prop("Top", mesh, ground, Vector3.Zero, size, parent: piece.transform);
            ScenePieces.Prop("Shore", mesh, shore, new Vector3(0, -0.15f, 0), size + new Vector3(2.5f, 0, 2.5f), parent: piece.transform);
            // The floor the projectiles meet; a circle is covered by its square, which only matters over water.
            piece.AddComponent<BoxCollider>().size = size;
            var land = g.IsCircle ? NavMeshBuilder.Circle(g.Center, g.Radius, 32) : NavMeshBuilder.Rectangle(g.Center, g.Size);
            walkable.Add(land);
            // The creatures' ground: the piece's own outline, so the round pieces are round for them too.
            piece.AddComponent<NavMeshModifier>().outline = g.IsCircle
                ? NavMeshBuilder.Circle(Vector2.Zero, g.Radius, 32)
                : NavMeshBuilder.Rectangle(Vector2.Zero, g.Size);
        }
        root.AddComponent<LevelShore>().outlines = walkable;

        ScenePieces.Water(root.transform);

        BuildStartSphere(t, root.transform);

        var finish = new GameObject("Finish") { tag = "End" };
        finish.transform.SetParent(root.transform, false);
        finish.transform.localPosition = t.FinishPosition + new Vector3(0, t.FinishSize.Y / 2f, 0);
        var trigger = finish.AddComponent<BoxCollider>();
        trigger.size = t.FinishSize;
        trigger.isTrigger = true;
        BuildFinishGate(finish.transform, t.FinishSize);

        PlaceScenery(t, root.transform);
        CreatureLevelBuilder.Build(t.Creatures, root.transform);
        // The level owns the creatures' mesh: baked when the level comes alive, gone with it.
        root.AddComponent<NavMeshSurface>().agentRadius = 0.4f;
        return root;
    }

    /// <summary>The translucent starting sphere on its green disc; its trigger is what makes the player safe.</summary>
    private static void BuildStartSphere(LevelTemplate t, Transform root)
    {
        var sphereMat = new Material(ShaderKind.SphereFresnel, ScenePieces.SphereCyan) { name = "LifeSphere" };
        var sphere = ScenePieces.Prop("Start Sphere", Meshes.Sphere, sphereMat, t.StartSphere, new Vector3(t.StartSphereDiameter), parent: root);
        sphere.tag = "LifeSphere";
        sphere.AddComponent<SphereCollider>().isTrigger = true; // the unit mesh's radius 0.5, scaled with the sphere
        var grass = new Material(ShaderKind.Lit)
        {
            name = "SphereGrass",
            mainTexture = new ProceduralTexture(ProceduralPattern.Grass, ScenePieces.Grass, new Color(0.6f, 0.85f, 0.35f), cells: 6, seed: 9),
            mainTextureScale = new Vector2(2f, 2f),
        };
        ScenePieces.Prop("Sphere Grass", Meshes.Cylinder, grass, new Vector3(t.StartSphere.X, 0.01f, t.StartSphere.Z),
            new Vector3(t.StartSphereDiameter * 0.98f, 0.02f, t.StartSphereDiameter * 0.98f), parent: root);
    }

    private static void BuildFinishGate(Transform parent, Vector3 size)
    {
        var post = new Material(ShaderKind.Lit, new Color(0.95f, 0.95f, 0.95f)) { name = "GatePost" };
        var band = new Material(ShaderKind.Lit)
        {
            name = "GateBand",
            mainTexture = new ProceduralTexture(ProceduralPattern.Checker, Color.white, new Color(0.12f, 0.12f, 0.14f), cells: 8, seed: 1),
            mainTextureScale = new Vector2(4f, 1f),
        };
        bool alongX = size.X >= size.Z;
        float span = alongX ? size.X : size.Z;
        var across = alongX ? Vector3.UnitX : Vector3.UnitZ;
        float h = size.Y;
        ScenePieces.Prop("PostL", Meshes.LowPolyCylinder(8), post, -across * span / 2f, new Vector3(0.35f, h, 0.35f), true, parent);
        ScenePieces.Prop("PostR", Meshes.LowPolyCylinder(8), post, across * span / 2f, new Vector3(0.35f, h, 0.35f), true, parent);
        var bandScale = alongX ? new Vector3(span, 0.6f, 0.2f) : new Vector3(0.2f, 0.6f, span);
        ScenePieces.Prop("Band", Meshes.Box, band, new Vector3(0, h / 2f, 0), bandScale, true, parent);
    }

    /// <summary>Trees and rocks along the ground's edges, away from the path between start and finish.</summary>
    private static void PlaceScenery(LevelTemplate t, Transform root)
    {
        var rng = new System.Random(t.Number * 7919);
        var end = new Vector2(t.FinishPosition.X, t.FinishPosition.Z);
        var from = new Vector2(t.PlayerStart.X, t.PlayerStart.Z);
        // Keep the view behind the player clear too: the camera looks over the start from behind.
        var back = from - end;
        var start = back.LengthSquared() > 1e-4f ? from + Vector2.Normalize(back) * 14f : from;
        int placed = 0;
        for (int attempt = 0; attempt < 400 && placed < 14; attempt++)
        {
            var g = t.Ground[rng.Next(t.Ground.Count)];
            Vector2 p;
            if (g.IsCircle)
            {
                double a = rng.NextDouble() * Math.PI * 2;
                float r = g.Radius * (0.75f + 0.2f * (float)rng.NextDouble());
                p = g.Center + new Vector2(MathF.Cos((float)a), MathF.Sin((float)a)) * r;
            }
            else
            {
                p = g.Center + new Vector2(((float)rng.NextDouble() - 0.5f) * g.Size.X * 0.9f, ((float)rng.NextDouble() - 0.5f) * g.Size.Y * 0.9f);
            }
            var p3 = new Vector3(p.X, 0, p.Y);
            if (DistanceToSegment(p, start, end) < 6f || Vector2.Distance(p, new Vector2(t.StartSphere.X, t.StartSphere.Z)) < t.StartSphereDiameter / 2f + 2f) continue;
            if (!t.OnGround(p3)) continue;
            bool rock = placed % 3 == 2;
            float size = rock ? 0.8f + (float)rng.NextDouble() : 0.8f + 0.5f * (float)rng.NextDouble();
            var go = rock ? ScenePieces.Rock(p3, size, placed) : ScenePieces.Tree(p3, size);
            go.transform.SetParent(root, true);
            // Creatures walk around trunks and rocks (local outline: the object's scale applies).
            var cut = go.AddComponent<NavMeshModifier>();
            cut.area = NavMeshArea.NotWalkable;
            cut.outline = NavMeshBuilder.Circle(Vector2.Zero, rock ? 0.45f : 0.3f, 10);
            placed++;
        }
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Registers "Levels/Level N" for every template of the catalogue.</summary>
    public static void RegisterLevels(LevelCatalog catalog)
    {
        foreach (var t in catalog.Templates)
        {
            var template = t;
            Resources.Register("Levels/Level " + t.Number, () => ToPrefab(template));
        }
    }
}
