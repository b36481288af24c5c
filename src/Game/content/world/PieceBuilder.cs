/// <summary>Scenery inside a sphere's reach (bushes, flowers, crystals, lamps, mushrooms) that hides where
/// another sphere grows over it.</summary>
internal static class PieceBuilder
{
    /// <summary>
    /// entry.Size scales the root evenly, so the measures below are for size 1 and the probe grows
    /// with them: size 2 gives it a radius of 0.8. The seed sets the turn, the angle of the flower
    /// ring and the rock shape, so equal entries with equal seeds look the same.
    /// </summary>
    public static GameObject Build(LevelTemplate.PieceSpec entry, Transform parent, WorldLook look, GameObject sphereBody, int seed)
    {
        var go = new GameObject("Piece " + entry.Kind) { layer = GameLayers.WorldProbe };
        go.transform.SetParent(parent, false);
        go.transform.position = entry.Position;
        go.transform.rotation = QuaternionEx.Euler(0f, (seed * 53) % 360, 0f);
        go.transform.localScale = new Vector3(entry.Size);
        // A trigger, so it reports overlaps without blocking anyone who walks through.
        var probe = go.AddComponent<SphereCollider>();
        probe.isTrigger = true;
        probe.radius = 0.4f;
        probe.center = new Vector3(0f, 0.3f, 0f);
        var t = go.transform;
        switch (entry.Kind)
        {
            case "bush":
                ScenePieces.Prop("Ball", Meshes.LowPolySphere, look.Leaves, new Vector3(0f, 0.45f, 0f), new Vector3(1.1f, 0.9f, 1.1f), true, t);
                ScenePieces.Prop("Ball2", Meshes.LowPolySphere, look.LeavesLight, new Vector3(0.4f, 0.35f, 0.2f), new Vector3(0.7f, 0.6f, 0.7f), false, t);
                ScenePieces.Prop("Ball3", Meshes.LowPolySphere, look.LeavesLight, new Vector3(-0.35f, 0.3f, -0.25f), new Vector3(0.6f, 0.5f, 0.6f), false, t);
                break;
            case "flowers":
                for (int i = 0; i < 5; i++)
                {
                    // 1.256 is about a fifth of a full turn in radians, so the five flowers stand
                    // evenly on a ring of radius 0.45; adding the seed turns the whole ring.
                    float a = i * 1.256f + seed;
                    var at = new Vector3(MathF.Cos(a) * 0.45f, 0f, MathF.Sin(a) * 0.45f);
                    ScenePieces.Prop("Stem", Meshes.LowPolyCylinder(4), look.Leaves, at + new Vector3(0f, 0.2f, 0f), new Vector3(0.05f, 0.4f, 0.05f), false, t);
                    ScenePieces.Prop("Bloom", Meshes.LowPolySphere, i % 2 == 0 ? look.Petal : look.PetalWarm, at + new Vector3(0f, 0.45f, 0f), new Vector3(0.22f, 0.14f, 0.22f), false, t);
                }
                break;
            case "crystal":
                ScenePieces.Prop("Shard", Meshes.LowPolyCone(5), look.Crystal, new Vector3(0f, 0.55f, 0f), new Vector3(0.45f, 1.1f, 0.45f), true, t);
                // The tilt of -20 degrees about Z leans the small shard toward +X, away from the
                // main one.
                ScenePieces.Prop("Shard2", Meshes.LowPolyCone(5), look.Crystal, new Vector3(0.3f, 0.3f, 0.1f), new Vector3(0.28f, 0.6f, 0.28f), false, t)
                    .transform.localRotation = QuaternionEx.Euler(0f, 0f, -20f);
                // The mask keeps the index within 0 to 7, for negative seeds too: -1 gives 7,
                // where a remainder would give -1.
                ScenePieces.Prop("Base", Meshes.Rock(seed & 7), look.Stone, new Vector3(0f, 0.08f, 0f), new Vector3(0.7f, 0.25f, 0.7f), false, t);
                break;
            case "lamp":
                ScenePieces.Prop("Post", Meshes.LowPolyCylinder(6), look.Metal, new Vector3(0f, 0.8f, 0f), new Vector3(0.1f, 1.6f, 0.1f), true, t);
                ScenePieces.Prop("Bulb", Meshes.LowPolySphere, look.Glow, new Vector3(0f, 1.7f, 0f), new Vector3(0.32f, 0.32f, 0.32f), false, t);
                ScenePieces.Prop("Cap", Meshes.LowPolyCone(6), look.Metal, new Vector3(0f, 1.92f, 0f), new Vector3(0.4f, 0.18f, 0.4f), false, t);
                break;
            // A kind not named above lands here, so a misspelt one yields mushrooms and no error.
            default: // mushrooms
                for (int i = 0; i < 3; i++)
                {
                    // The three stand at x -0.3, 0 and 0.3, the middle one moved 0.25 along z,
                    // with heights of 0.25, 0.33 and 0.41.
                    var at = new Vector3((i - 1) * 0.3f, 0f, (i % 2) * 0.25f);
                    float h = 0.25f + i * 0.08f;
                    ScenePieces.Prop("Stem", Meshes.LowPolyCylinder(6), look.MushroomStem, at + new Vector3(0f, h / 2f, 0f), new Vector3(0.1f, h, 0.1f), false, t);
                    ScenePieces.Prop("Cap", Meshes.LowPolySphere, look.MushroomCap, at + new Vector3(0f, h, 0f), new Vector3(0.3f, 0.16f, 0.3f), true, t);
                }
                break;
        }
        go.AddComponent<SpherePiece>().sphereObject = sphereBody;
        return go;
    }

    /// <summary>An obstacle the walkers go around: a boulder, a fallen log or a short fence.</summary>
    public static GameObject Obstacle(LevelTemplate.ObstacleSpec entry, Transform parent, WorldLook look, int seed)
    {
        // The shape is flat: its Center.Y is the world's Z, and size.Y below is a depth, not a
        // height.
        var s = entry.Shape;
        var go = new GameObject("Obstacle " + entry.Kind);
        go.transform.SetParent(parent, false);
        go.transform.position = new Vector3(s.Center.X, 0f, s.Center.Y);
        // A circle becomes the square around it: radius 1.5 gives 3 by 3.
        Vector2 size = s.IsCircle ? new Vector2(s.Radius * 2f) : s.Size;
        var t = go.transform;
        switch (entry.Kind)
        {
            case "rock":
                ScenePieces.Prop("Boulder", Meshes.Rock(seed & 7), look.Stone, new Vector3(0f, size.Y * 0.3f, 0f), new Vector3(size.X, MathF.Min(size.X, size.Y) * 0.8f, size.Y), true, t);
                break;
            case "log":
                var log = ScenePieces.Prop("Log", Meshes.LowPolyCylinder(8), look.WoodDark, new Vector3(0f, 0.35f, 0f), new Vector3(0.7f, MathF.Max(size.X, size.Y), 0.7f), true, t);
                // The cylinder's length runs along Y, so it is laid down along the longer side: a
                // quarter turn about Z puts it on X, one about X puts it on Z. Equal sides choose
                // X.
                log.transform.localRotation = size.X >= size.Y ? QuaternionEx.Euler(0f, 0f, 90f) : QuaternionEx.Euler(90f, 0f, 0f);
                break;
            default: // fence
                bool alongX = size.X >= size.Y;
                float span = alongX ? size.X : size.Y;
                // At least two posts, which also keeps the divisor posts - 1 above zero. A span of
                // 3 gives 2.5 cut to 2, plus 1, so three posts at -1.5, 0 and 1.5: the first and
                // last stand at the ends of the rails.
                int posts = Math.Max(2, (int)(span / 1.2f) + 1);
                for (int i = 0; i < posts; i++)
                {
                    float u = -span / 2f + i * span / (posts - 1);
                    var at = alongX ? new Vector3(u, 0.5f, 0f) : new Vector3(0f, 0.5f, u);
                    ScenePieces.Prop("Post", Meshes.Box, look.WoodDark, at, new Vector3(0.16f, 1f, 0.16f), true, t);
                }
                var rail = alongX ? new Vector3(span, 0.1f, 0.08f) : new Vector3(0.08f, 0.1f, span);
                ScenePieces.Prop("Rail", Meshes.Box, look.Wood, new Vector3(0f, 0.75f, 0f), rail, false, t);
                ScenePieces.Prop("Rail2", Meshes.Box, look.Wood, new Vector3(0f, 0.4f, 0f), rail, false, t);
                break;
        }
        // One box covers the footprint whatever the kind. It is not a trigger, so it blocks, from
        // the ground up to 1.2. The root gets no turn of its own; only the log mesh is rotated, so
        // the box keeps size.X and size.Y on their own axes.
        var solid = go.AddComponent<BoxCollider>();
        solid.size = new Vector3(size.X, 1.2f, size.Y);
        solid.center = new Vector3(0f, 0.6f, 0f);
        return go;
    }
}
