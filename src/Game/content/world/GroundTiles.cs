/// <summary>
/// The ground that turns green under a grown sphere: patches of grass on a hexagonal grid over the ground each
/// sphere can reach at its last stage, each with its mud look, switched by the sphere's trigger.
/// </summary>
internal static class GroundTiles
{
    /// <summary>Distance between neighbouring patches in metres.</summary>
    public const float Pitch = 1.9f;

    public const float PatchDiameter = 2.5f;

    public static int Build(LevelTemplate t, Transform parent, WorldLook look)
    {
        var root = new GameObject("Ground Tiles");
        root.transform.SetParent(parent, false);
        var made = new HashSet<(int, int)>();
        var disc = Meshes.LowPolyCylinder(9);
        float row = Pitch * 0.8660254f;
        foreach (var s in t.Spheres)
        {
            float r = s.FullDiameter / 2f + Pitch * 0.5f;
            int j0 = (int)MathF.Floor((s.Position.Z - r) / row), j1 = (int)MathF.Ceiling((s.Position.Z + r) / row);
            for (int j = j0; j <= j1; j++)
            {
                float shift = (j & 1) == 0 ? 0f : Pitch * 0.5f;
                int i0 = (int)MathF.Floor((s.Position.X - r - shift) / Pitch), i1 = (int)MathF.Ceiling((s.Position.X + r - shift) / Pitch);
                for (int i = i0; i <= i1; i++)
                {
                    var p = new Vector3(i * Pitch + shift, 0f, j * row);
                    if (new Vector2(p.X - s.Position.X, p.Z - s.Position.Z).Length() > r) continue;
                    if (!t.OnMain(p, 0.6f) || !made.Add((i, j))) continue;
                    Tile(root.transform, p, look, disc, i * 31 + j * 17);
                }
            }
        }
        return made.Count;
    }

    private static void Tile(Transform parent, Vector3 at, WorldLook look, Mesh disc, int seed)
    {
        var tile = new GameObject("Tile") { layer = GameLayers.WorldProbe };
        tile.transform.SetParent(parent, false);
        tile.transform.position = at;
        tile.transform.rotation = QuaternionEx.Euler(0f, (seed * 37) % 360, 0f);
        // A small trigger at the patch's centre: it turns green once a sphere covers the centre, not its rim.
        var probe = tile.AddComponent<SphereCollider>();
        probe.isTrigger = true;
        probe.radius = 0.2f;
        probe.center = new Vector3(0f, 0.1f, 0f);
        // Slightly different heights keep overlapping patches from fighting over the same pixels.
        float lift = 0.015f + (((seed % 7) + 7) % 7) * 0.002f;
        float size = PatchDiameter * (0.95f + (((seed % 5) + 5) % 5) * 0.02f);
        var green = ScenePieces.Prop("Green", disc, look.Grass, new Vector3(0f, lift, 0f), new Vector3(size, 0.02f, size), parent: tile.transform);
        var mud = ScenePieces.Prop("Mud", disc, look.Mud, new Vector3(0f, lift * 0.5f, 0f), new Vector3(size * 0.9f, 0.01f, size * 0.9f), parent: tile.transform);
        green.SetActive(false);
        var env = tile.AddComponent<ChangeEnvironment>();
        env.greenZone = green;
        env.mudZone = mud;
    }
}
