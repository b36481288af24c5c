/// <summary>
/// Turns a level template into the level object: ground pieces tagged "Ground" over wide water, the finish
/// island, the chain of life spheres with their pads, the ground that turns green under them, the bridge, the
/// weapon stand, the finish trigger tagged "End", pieces, obstacles and trees, the sphere registry, the shore
/// that keeps the player on land, and the navigation surface of the creatures' ground (scenery cut out; the
/// bridge joins both once bought). The build order matters: the registry's start restores the spheres
/// before theirs run, and the stand's start (which hides it before the merge step) runs after the spheres'.
/// </summary>
public static class LevelBuilder
{
    public const float GroundDepth = 1.2f;

    /// <summary>Name of the merge screen under the game's interface canvas, opened by the weapon stand's pad.</summary>
    public const string MergeScreenName = "Merge Screen";

    public static Prefab ToPrefab(LevelTemplate t) => new("Levels/Level " + t.Number, () => Build(t));

    public static GameObject Build(LevelTemplate t)
    {
        var root = new GameObject("Level " + t.Number);
        var registry = root.AddComponent<SphereManager>();
        var land = new List<Vector2[]>();
        var look = WorldLook.Make(t.GroundColor, t.Number);
        var types = WeaponTypes();

        var ground = ScenePieces.GroundMaterial(t.GroundColor, 3 + t.Number);
        var shore = new Material(ShaderKind.Lit, new Color(0.86f, 0.78f, 0.58f)) { name = "Shore" };
        int i = 0;
        foreach (var g in t.Ground) land.Add(GroundPiece(root.transform, "Ground " + i++, g, ground, shore));
        i = 0;
        foreach (var g in t.FinishIsland)
        {
            string name = "Finish Island " + i++;
            land.Add(GroundPiece(root.transform, name, g, ground, shore));
            SeeThroughContent.Mist(root.transform.Find(name).gameObject, g.IsCircle, g.IsCircle ? new Vector2(g.Radius * 2f) : g.Size, GroundDepth);
        }
        root.AddComponent<LevelShore>().outlines = land;
        ScenePieces.Water(root.transform);

        var spheresRoot = new GameObject("Spheres");
        spheresRoot.transform.SetParent(root.transform, false);
        var spheres = new List<SphereBuilder.Parts>();
        for (int k = 0; k < t.Spheres.Count; k++) spheres.Add(SphereBuilder.Build(t.Spheres[k], k, spheresRoot.transform, look, types));
        for (int k = 0; k < t.Spheres.Count; k++)
        {
            int next = t.Spheres[k].Next;
            if (next >= 0) spheres[k].controller.nextSphere = spheres[next].root;
        }
        // Spheres not yet reached by the chain wait hidden until the one before them is complete.
        for (int k = 0; k < t.Spheres.Count; k++)
            if (!t.Spheres[k].Start) spheres[k].root.SetActive(false);
        foreach (var s in spheres) registry.sphereList.Add(s.controller);

        GroundTiles.Build(t, root.transform, look);

        var pieces = new GameObject("Pieces");
        pieces.transform.SetParent(root.transform, false);
        for (int k = 0; k < t.Pieces.Count; k++) PieceBuilder.Build(t.Pieces[k], pieces.transform, look, spheres[t.Pieces[k].Sphere].body, k);

        var bridge = BridgeBuilder.Build(t.Bridge, root.transform, look);
        root.AddComponent<LevelGround>().Watch(bridge.handler, bridge.deck);

        var stand = StandBuilder.Build(t.Stand, root.transform, look, types);
        spheres[t.Stand.Sphere].controller.weaponStand = stand.stand;
        Cut(stand.stand.transform.Find("Stall").gameObject, NavMeshBuilder.Rectangle(Vector2.Zero, new Vector2(2.8f, 1.4f)));

        WireToInterface(root, spheres, stand.pad);

        var finish = new GameObject("Finish") { tag = "End" };
        finish.transform.SetParent(root.transform, false);
        finish.transform.localPosition = t.FinishPosition + new Vector3(0, t.FinishSize.Y / 2f, 0);
        var trigger = finish.AddComponent<BoxCollider>();
        trigger.size = t.FinishSize;
        trigger.isTrigger = true;
        BuildFinishGate(finish.transform, t.FinishSize);

        var obstacles = new GameObject("Obstacles");
        obstacles.transform.SetParent(root.transform, false);
        for (int k = 0; k < t.Obstacles.Count; k++)
        {
            var o = t.Obstacles[k];
            var go = PieceBuilder.Obstacle(o, obstacles.transform, look, k + t.Number);
            Cut(go, o.Shape.IsCircle ? NavMeshBuilder.Circle(Vector2.Zero, o.Shape.Radius, 16) : NavMeshBuilder.Rectangle(Vector2.Zero, o.Shape.Size));
        }

        var trees = new GameObject("Trees");
        trees.transform.SetParent(root.transform, false);
        for (int k = 0; k < t.Trees.Count; k++) AddTree(trees.transform, t.Trees[k], 1f + 0.15f * (k % 3));
        PlaceScenery(t, trees.transform);
        CreatureLevelBuilder.Build(t.Creatures, root.transform);

        // The level owns the creatures' mesh: baked when the level comes alive, gone with it.
        root.AddComponent<NavMeshSurface>().agentRadius = 0.4f;
        return root;
    }

    private static IReadOnlyList<WeaponType> WeaponTypes()
    {
        try { return WeaponCatalog.Packaged.Types; }
        catch (ContentException) { return Array.Empty<WeaponType>(); }
    }

    private static Vector2[] GroundPiece(Transform root, string name, LevelTemplate.GroundShape g, Material ground, Material shore)
    {
        var piece = new GameObject(name) { tag = "Ground" };
        piece.transform.SetParent(root, false);
        piece.transform.localPosition = new Vector3(g.Center.X, -GroundDepth / 2f, g.Center.Y);
        Vector3 size = g.IsCircle ? new Vector3(g.Radius * 2f, GroundDepth, g.Radius * 2f) : new Vector3(g.Size.X, GroundDepth, g.Size.Y);
        var mesh = g.IsCircle ? Meshes.LowPolyCylinder(28) : Meshes.Box;
        ScenePieces.Prop("Top", mesh, ground, Vector3.Zero, size, parent: piece.transform);
        ScenePieces.Prop("Shore", mesh, shore, new Vector3(0, -0.15f, 0), size + new Vector3(2.5f, 0, 2.5f), parent: piece.transform);
        // The floor the projectiles meet; a circle is covered by its square, which only matters over water.
        piece.AddComponent<BoxCollider>().size = size;
        // The creatures' ground: the piece's own outline, so the round pieces are round for them too.
        piece.AddComponent<NavMeshModifier>().outline = g.IsCircle
            ? NavMeshBuilder.Circle(Vector2.Zero, g.Radius, 32)
            : NavMeshBuilder.Rectangle(Vector2.Zero, g.Size);
        return Outline(g);
    }

    private static Vector2[] Outline(LevelTemplate.GroundShape g) =>
        g.IsCircle ? NavMeshBuilder.Circle(g.Center, g.Radius, 32) : NavMeshBuilder.Rectangle(g.Center, g.Size);

    /// <summary>The land of a template as its level's <see cref="LevelShore"/> holds it: the ground pieces, then the
    /// finish island (world x,z).</summary>
    public static List<Vector2[]> LandOutlines(LevelTemplate t)
    {
        var land = new List<Vector2[]>(t.Ground.Count + t.FinishIsland.Count + 1);
        foreach (var g in t.Ground) land.Add(Outline(g));
        foreach (var g in t.FinishIsland) land.Add(Outline(g));
        return land;
    }

    /// <summary>
    /// The weapon stand's pad opens the merge screen and hides the joystick, health and oxygen displays; they are
    /// looked up in the game scene the level is placed in (a level built on its own has none of them).
    /// </summary>
    private static void WireToInterface(GameObject root, List<SphereBuilder.Parts> spheres, FillAndDo standPad)
    {
        var canvas = GameObject.Find("Canvas");
        var markers = canvas != null ? FindDeep(canvas.transform, GameUi.MarkerCanvasName)?.GetComponent<Canvas>() : null;
        if (markers != null)
            foreach (var m in root.GetComponentsInChildren<WaypointMarker>(true))
            {
                m.canvas = markers;
                m.topMargin = GameUi.TopBarDepth;
            }
        standPad.weaponStandObject = canvas != null ? FindDeep(canvas.transform, MergeScreenName) : null;
        standPad.joystick = canvas != null ? FindDeep(canvas.transform, "Joystick Area") : null;
        standPad.oxygenUI = canvas != null ? FindDeep(canvas.transform, OxygenHud.Name) : null;
        var player = GameManager.instance != null ? GameManager.instance.player : null;
        standPad.healthUI = player != null ? FindDeep(player.transform, "HealthBar") : null;
        var tutorial = TutorialManager.instance;
        standPad.tutorialmanager = tutorial != null ? tutorial.gameObject : null;
        if (tutorial == null) return;
        // The tutorial's pieces in the level: the starting sphere's pad is the cube its expand step shows, a
        // fence round the starting sphere keeps a new player in while the first steps run, and the stand is the one
        // its merge step reveals.
        var start = spheres.Find(s => s.controller.sphereOn) ?? spheres[0];
        tutorial.expandCube = start.controller.TutorialSphere ? start.controller.buyObject : null;
        tutorial.blocker = SphereBuilder.Fence(start.root.transform, start.controller.endScale.X / 2f);
        tutorial.weaponStand = standPad.weaponStand;
    }

    /// <summary>The first object of that name in the subtree, inactive ones included.</summary>
    public static GameObject FindDeep(Transform parent, string name)
    {
        if (parent.name == name) return parent.gameObject;
        for (int i = 0; i < parent.childCount; i++)
        {
            var f = FindDeep(parent.GetChild(i), name);
            if (f != null) return f;
        }
        return null;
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

    /// <summary>Creatures walk around it (a local outline: the object's scale applies).</summary>
    private static void Cut(GameObject go, Vector2[] outline)
    {
        var cut = go.AddComponent<NavMeshModifier>();
        cut.area = NavMeshArea.NotWalkable;
        cut.outline = outline;
    }

    // A trunk the player walks around too, as it would stop a real walker.
    private static void AddTree(Transform parent, Vector3 at, float size)
    {
        var tree = ScenePieces.Tree(at, size);
        tree.transform.SetParent(parent, true);
        Cut(tree, NavMeshBuilder.Circle(Vector2.Zero, 0.3f, 10));
        var trunk = tree.AddComponent<CapsuleCollider>();
        trunk.radius = 0.25f;
        trunk.height = 2f;
        trunk.center = new Vector3(0f, 1f, 0f);
    }

    /// <summary>Trees and rocks along the ground's edges, away from the spheres, pads and the way to the bridge.</summary>
    private static void PlaceScenery(LevelTemplate t, Transform root)
    {
        var rng = new System.Random(t.Number * 7919);
        var route = new List<Vector2> { Flat(t.PlayerStart) };
        for (int k = t.StartSphereIndex; k >= 0; k = t.Spheres[k].Next) route.Add(Flat(t.Spheres[k].Pad));
        route.Add(Flat(t.Bridge.Pad));
        route.Add(Flat(t.Bridge.From));
        int placed = 0;
        var shapes = t.Ground;
        for (int attempt = 0; attempt < 600 && placed < t.Scenery; attempt++)
        {
            var g = shapes[rng.Next(shapes.Count)];
            Vector2 p;
            if (g.IsCircle)
            {
                double a = rng.NextDouble() * Math.PI * 2;
                float r = g.Radius * (0.75f + 0.2f * (float)rng.NextDouble());
                p = g.Center + new Vector2(MathF.Cos((float)a), MathF.Sin((float)a)) * r;
            }
            else
            {
                p = g.Center + new Vector2(((float)rng.NextDouble() - 0.5f) * g.Size.X * 0.92f, ((float)rng.NextDouble() - 0.5f) * g.Size.Y * 0.92f);
            }
            var p3 = new Vector3(p.X, 0, p.Y);
            if (!t.OnMain(p3, 0.8f) || !Clear(t, p, route)) continue;
            if (placed % 3 == 2)
            {
                float size = 0.8f + (float)rng.NextDouble();
                var rock = ScenePieces.Rock(p3, size, placed);
                rock.transform.SetParent(root, true);
                Cut(rock, NavMeshBuilder.Circle(Vector2.Zero, 0.45f, 10));
            }
            else AddTree(root, p3, 0.8f + 0.5f * (float)rng.NextDouble());
            placed++;
        }
    }

    private static bool Clear(LevelTemplate t, Vector2 p, List<Vector2> route)
    {
        for (int k = 0; k + 1 < route.Count; k++)
            if (DistanceToSegment(p, route[k], route[k + 1]) < 5f) return false;
        foreach (var s in t.Spheres)
            if (Vector2.Distance(p, Flat(s.Position)) < s.FullDiameter / 2f + 1.5f) return false;
        if (Vector2.Distance(p, Flat(t.Stand.Position)) < 4f) return false;
        // The camera looks north over the player: keep the foreground south of the start open.
        var start = Flat(t.PlayerStart);
        if (p.Y < start.Y && MathF.Abs(p.X - start.X) < 8f) return false;
        return true;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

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
            // The shore is static level data: baked now on a worker, before and after the bridge, so a level's
            // first frames and the bridge's opening find their land ready.
            var land = LandOutlines(t);
            LevelShore.BakeAhead(land);
            land.Add(BridgeBuilder.Deck(t.Bridge));
            LevelShore.BakeAhead(land);
        }
    }
}
