/*
 * Assembles scenery from procedural meshes and coloured or patterned materials: ground, shore,
 * water, life spheres, trees, rocks and simple characters, plus the sun and fog around them.
 * Nearly every visible piece goes through Prop, which the projectile and training target builders
 * also use, and the larger builders hang their pieces under a root or return the main piece. Trees
 * and rocks share materials held in static fields, filled on first use and dropped by
 * ResetPalette; the other builders make new materials on each call.
 */
using Platform;

/// <summary>Small builders for the scenery the stand-in and showcase scenes share (island, water, trees, rocks).</summary>
internal static class ScenePieces
{
    public static readonly Color Mud = new(0.55f, 0.41f, 0.29f);
    public static readonly Color Grass = new(0.4f, 0.66f, 0.3f);
    public static readonly Color MudGrass = new(0.46f, 0.58f, 0.3f);
    public static readonly Color SphereCyan = new(0.3f, 0.85f, 1f, 0.5f);

    /// <summary>
    /// Position and scale are local to the parent; without a parent they are world values. Shadows
    /// are off unless asked for.
    /// </summary>
    public static GameObject Prop(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, bool castShadows = false, Transform parent = null)
    {
        var go = new GameObject(name);
        // Passing false keeps local values as they are, so a piece takes on its parent's scale and
        // place.
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        go.AddMesh(mesh, material).castShadows = castShadows;
        return go;
    }

    public static Light Sun()
    {
        var go = new GameObject("Sun");
        go.transform.rotation = QuaternionEx.Euler(52f, -35f, 0f);
        var light = go.AddComponent<Light>();
        light.color = new Color(1f, 0.93f, 0.8f);
        light.intensity = 0.9f;
        return light;
    }

    /// <summary>
    /// Writes global render settings, so the last call wins for the whole scene. Fog is linear:
    /// none nearer than start, complete beyond end, and half strength at 58.5 m with the defaults.
    /// </summary>
    public static void SoftDayFog(float start = 22f, float end = 95f)
    {
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = start;
        RenderSettings.fogEndDistance = end;
        RenderSettings.fogColor = new Color(0.76f, 0.87f, 0.95f);
        // Matching the horizon to the fog lets distant ground fade into the sky without a visible
        // edge. The fog colour must be set first, since it is read back here.
        RenderSettings.horizonColor = RenderSettings.fogColor;
        RenderSettings.skyColor = new Color(0.46f, 0.7f, 0.95f);
        RenderSettings.ambientLight = new Color(0.46f, 0.52f, 0.62f);
        RenderSettings.ambientGroundColor = new Color(0.36f, 0.3f, 0.25f);
    }

    /// <summary>A muddy island of <paramref name="radius"/> metres whose top is the ground (y = 0), in wide water.</summary>
    public static GameObject Island(float radius)
    {
        var root = new GameObject("Island");
        var ground = GroundMaterial(Mud, 3);
        // Centred 0.6 below zero and 1.2 thick, so the top lies at y = 0. Changing the thickness
        // means moving the centre by half as much.
        var g = Prop("Ground", Meshes.LowPolyCylinder(28), ground, new Vector3(0, -0.6f, 0), new Vector3(radius * 2f, 1.2f, radius * 2f), parent: root.transform);
        g.tag = "Ground";
        var shore = new Material(ShaderKind.Lit, new Color(0.86f, 0.78f, 0.58f)) { name = "Shore" };
        // Reaches 1.5 m past the ground on every side, with its top at -0.15: below the grass but
        // above the water at -0.45. A radius of 10 gives ground 20 m across and a shore of 23 m.
        Prop("Shore", Meshes.LowPolyCylinder(28), shore, new Vector3(0, -0.75f, 0), new Vector3(radius * 2f + 3f, 1.2f, radius * 2f + 3f), parent: root.transform);
        Water(root.transform);
        return root;
    }

    /// <summary>Metres of ground one tile of its texture covers: long enough that the patches do not read as a grid.</summary>
    public const float GroundTile = 10f;

    /// <summary>Muddy ground with patches of grass, laid in world space so that overlapping pieces match.</summary>
    public static Material GroundMaterial(Color mud, int seed)
    {
        var m = new Material(ShaderKind.Lit)
        {
            name = "Ground",
            mainTexture = new ProceduralTexture(ProceduralPattern.MudWithGrass, mud, MudGrass, cells: 10, seed: seed, resolution: 512),
        };
        m.SetFloat(Material.WorldUVTileId, GroundTile);
        return m;
    }

    /// <summary>Wide water around the islands, just below the ground's top.</summary>
    public static GameObject Water(Transform parent)
    {
        var water = new Material(ShaderKind.Lit)
        {
            name = "Water",
            mainTexture = new ProceduralTexture(ProceduralPattern.Water, new Color(0.2f, 0.62f, 0.78f), new Color(0.75f, 0.93f, 1f), cells: 6, seed: 5),
            mainTextureScale = new Vector2(30f, 30f),
            // After the ground and everything on it: the pixels they cover are then rejected before shading.
            renderQueue = RenderQueue.Geometry + 50,
        };
        return Prop("Water", Meshes.Plane, water, new Vector3(0, -0.45f, 0), new Vector3(600f, 1f, 600f), parent: parent);
    }

    /// <summary>A translucent life sphere of <paramref name="diameter"/> metres on green ground.</summary>
    public static GameObject LifeSphere(Vector3 centre, float diameter)
    {
        var sphereMat = new Material(ShaderKind.SphereFresnel, SphereCyan) { name = "LifeSphere" };
        var go = Prop("LifeSphere", Meshes.Sphere, sphereMat, centre, new Vector3(diameter));
        go.tag = "LifeSphere";
        var grass = new Material(ShaderKind.Lit)
        {
            name = "SphereGrass",
            mainTexture = new ProceduralTexture(ProceduralPattern.Grass, Grass, new Color(0.6f, 0.85f, 0.35f), cells: 6, seed: 9),
            mainTextureScale = new Vector2(2f, 2f),
        };
        // The disc stays near y = 0 whatever the centre's height, and is slightly narrower than
        // the sphere: 9.8 m for a diameter of 10. It is a separate root object, so moving or
        // destroying the returned sphere leaves it behind.
        Prop("Grass", Meshes.Cylinder, grass, new Vector3(centre.X, 0.01f, centre.Z), new Vector3(diameter * 0.98f, 0.02f, diameter * 0.98f));
        return go;
    }

    /// <summary>
    /// Shared by reference: recolouring one changes each tree or rock already using it.
    /// </summary>
    private static Material _trunk, _leaves, _leavesLight, _rock;

    /// <summary>
    /// Only the references are dropped. Pieces already built keep their materials, and the next
    /// tree or rock makes new ones.
    /// </summary>
    public static void ResetPalette() => _trunk = _leaves = _leavesLight = _rock = null;

    internal static void ClearStatics() => ResetPalette();

    /// <summary>The materials every tree shares (made on first use).</summary>
    public static Material[] TreeMaterials()
    {
        _trunk ??= new Material(ShaderKind.Lit, new Color(0.5f, 0.34f, 0.22f)) { name = "Trunk" };
        _leaves ??= new Material(ShaderKind.Lit, new Color(0.27f, 0.62f, 0.3f)) { name = "Leaves" };
        _leavesLight ??= new Material(ShaderKind.Lit, new Color(0.4f, 0.74f, 0.34f)) { name = "LeavesLight" };
        return new[] { _trunk, _leaves, _leavesLight };
    }

    public static GameObject Tree(Vector3 at, float size = 1f)
    {
        // Called for its side effect: it fills the palette fields used below, which may be null
        // after a reset.
        TreeMaterials();
        var root = new GameObject("Tree") { tag = "Tree" };
        root.transform.position = at;
        root.transform.localScale = new Vector3(size);
        // Half of 1.4 is 0.7, so the trunk's foot sits at the root. Root scale carries through:
        // size 2 gives a trunk 2.8 m tall, still standing on the given point.
        Prop("Trunk", Meshes.LowPolyCylinder(6), _trunk, new Vector3(0, 0.7f, 0), new Vector3(0.4f, 1.4f, 0.4f), true, root.transform);
        Prop("Crown", Meshes.LowPolyCone(7), _leaves, new Vector3(0, 2.4f, 0), new Vector3(2.4f, 2.6f, 2.4f), true, root.transform);
        Prop("Top", Meshes.LowPolyCone(7), _leavesLight, new Vector3(0, 3.6f, 0), new Vector3(1.7f, 2f, 1.7f), false, root.transform);
        SeeThroughContent.DressTree(root);
        return root;
    }

    public static GameObject Rock(Vector3 at, float size, int seed)
    {
        _rock ??= new Material(ShaderKind.Lit, new Color(0.62f, 0.6f, 0.58f)) { name = "Rock" };
        var go = Prop("Rock", Meshes.Rock(seed), _rock, at + new Vector3(0, size * 0.25f, 0), new Vector3(size, size, size), true);
        // The seed also sets the heading, so equal seeds face the same way: seed 3 turns 141
        // degrees, seed 8 turns 376, which is 16.
        go.transform.rotation = QuaternionEx.Euler(0, seed * 47f, 0);
        return go;
    }

    /// <summary>A stand-in character 1.8 m tall with a face marker so its heading reads.</summary>
    public static GameObject Character(string name, Vector3 at, Color color)
    {
        var body = new Material(ShaderKind.Lit, color) { name = name + "Body" };
        var go = new GameObject(name);
        go.transform.position = at;
        // The centre is half the 1.8 m height, which puts the root's pivot at the feet.
        Prop("Body", Meshes.Capsule, body, new Vector3(0, 0.9f, 0), new Vector3(0.7f, 0.9f, 0.7f), true, go.transform);
        var face = new Material(ShaderKind.Lit, new Color(1f, 0.9f, 0.75f)) { name = "Face" };
        Prop("Face", Meshes.RoundedBox(0.2f), face, new Vector3(0, 1.4f, 0.28f), new Vector3(0.4f, 0.25f, 0.12f), false, go.transform);
        return go;
    }
}
