/// <summary>
/// The shared materials and colours of a level's world pieces, made once per level build: every sphere, pad,
/// tile and piece of the level draws with these.
/// </summary>
internal sealed class WorldLook
{
    /// <summary>
    /// Make passes this colour, alpha 0.42 included, straight to the Sphere material.
    /// </summary>
    public static readonly Color SphereCyan = new(0.3f, 0.85f, 1f, 0.42f);
    /// <summary>
    /// The three fill colours do double duty: Make tints the pad materials with them, and
    /// PadFillFor compares against them to pick one. Both sides read the same fields, so a changed
    /// value stays in step, but the three must remain distinct or two kinds of pad would share a
    /// material.
    /// </summary>
    public static readonly Color PadFill = new(0.42f, 0.92f, 0.46f, 0.92f);
    public static readonly Color BridgeFill = new(1f, 0.74f, 0.25f, 0.92f);
    public static readonly Color StandFill = new(0.45f, 0.75f, 1f, 0.92f);
    /// <summary>
    /// Make gives PadFrameMat and PadInnerMat colours of their own, so changing this value or
    /// PadInner leaves those two materials as they are.
    /// </summary>
    public static readonly Color PadFrame = new(1f, 0.98f, 0.92f, 0.95f);
    public static readonly Color PadInner = new(0.1f, 0.12f, 0.18f, 0.72f);

    /// <summary>
    /// These fields are null until Make fills them. Each holds one instance that its users share,
    /// so changing a property on it changes everything drawn with it.
    /// </summary>
    public Material Sphere;
    public Material Grass;
    public Material Mud;
    public Material Wood;
    public Material WoodDark;
    public Material Rope;
    public Material Ghost;
    public Material Stone;
    public Material Leaves;
    public Material LeavesLight;
    public Material Petal;
    public Material PetalWarm;
    public Material Crystal;
    public Material Metal;
    public Material Glow;
    public Material MushroomCap;
    public Material MushroomStem;
    public Material Cloth;
    public Material PadFrameMat;
    public Material PadInnerMat;
    public Material PadGreen;
    public Material PadGold;
    public Material PadBlue;

    /// <summary>
    /// Returns an existing material and creates none. PadFill has no test of its own: it and any
    /// unknown colour fall through to PadGreen.
    /// </summary>
    public Material PadFillFor(Color fill) => fill == BridgeFill ? PadGold : fill == StandFill ? PadBlue : PadGreen;

    private static Material Glowing(string name, Color c)
    {
        // Alpha is forced to 1, so the 0.92 of the fill colours is dropped; the see-through
        // materials in Make use LitTransparent instead of Lit.
        var m = new Material(ShaderKind.Lit, new Color(c.r, c.g, c.b, 1f)) { name = name };
        // The glow is 45 % of the base colour: PadFill's (0.42, 0.92, 0.46) gives about (0.19,
        // 0.41, 0.21).
        m.SetColor(Material.EmissionColorId, new Color(c.r * 0.45f, c.g * 0.45f, c.b * 0.45f));
        return m;
    }

    /// <summary>
    /// Both arguments reach only the Mud texture, which blends the ground colour with a version at
    /// 90 % brightness; the 0.1 added to alpha makes up for the scaling, so an opaque ground stays
    /// at 0.9 + 0.1 = 1. Grass keeps its fixed seed, the same for every level.
    /// </summary>
    public static WorldLook Make(Color groundColor, int seed)
    {
        var look = new WorldLook
        {
            Sphere = new Material(ShaderKind.SphereFresnel, SphereCyan) { name = "LifeSphere" },
            Grass = new Material(ShaderKind.Lit)
            {
                name = "SphereGrass",
                mainTexture = new ProceduralTexture(ProceduralPattern.Grass, ScenePieces.Grass, new Color(0.58f, 0.84f, 0.36f), cells: 6, seed: 9),
                mainTextureScale = new Vector2(1f, 1f),
            },
            Mud = new Material(ShaderKind.Lit)
            {
                name = "WetMud",
                mainTexture = new ProceduralTexture(ProceduralPattern.Noise, groundColor * 0.9f + new Color(0, 0, 0, 0.1f), groundColor, cells: 5, seed: seed),
            },
            Wood = new Material(ShaderKind.Lit, new Color(0.72f, 0.5f, 0.3f)) { name = "Planks" },
            WoodDark = new Material(ShaderKind.Lit, new Color(0.48f, 0.32f, 0.2f)) { name = "Posts" },
            Rope = new Material(ShaderKind.Lit, new Color(0.86f, 0.76f, 0.55f)) { name = "Rope" },
            Ghost = new Material(ShaderKind.LitTransparent, new Color(1f, 0.85f, 0.55f, 0.28f)) { name = "GhostPlanks" },
            Stone = new Material(ShaderKind.Lit, new Color(0.6f, 0.6f, 0.62f)) { name = "Stone" },
            Leaves = new Material(ShaderKind.Lit, new Color(0.25f, 0.58f, 0.28f)) { name = "Bush" },
            LeavesLight = new Material(ShaderKind.Lit, new Color(0.38f, 0.72f, 0.32f)) { name = "BushLight" },
            Petal = new Material(ShaderKind.Lit, new Color(0.98f, 0.55f, 0.75f)) { name = "Petal" },
            PetalWarm = new Material(ShaderKind.Lit, new Color(1f, 0.85f, 0.3f)) { name = "PetalWarm" },
            Crystal = new Material(ShaderKind.LitTransparent, new Color(0.45f, 0.95f, 1f, 0.75f)) { name = "Crystal" },
            Metal = new Material(ShaderKind.Lit, new Color(0.3f, 0.33f, 0.38f)) { name = "Metal" },
            Glow = new Material(ShaderKind.Unlit, new Color(1f, 0.93f, 0.6f)) { name = "LampGlow" },
            MushroomCap = new Material(ShaderKind.Lit, new Color(0.9f, 0.3f, 0.25f)) { name = "MushroomCap" },
            MushroomStem = new Material(ShaderKind.Lit, new Color(0.96f, 0.92f, 0.84f)) { name = "MushroomStem" },
            Cloth = new Material(ShaderKind.Lit, new Color(0.2f, 0.62f, 0.85f)) { name = "Awning" },
        };
        // SetColor is a call on a finished material, so it has to wait until the initializer has
        // created Crystal.
        look.Crystal.SetColor(Material.EmissionColorId, new Color(0.1f, 0.35f, 0.4f));
        look.PadFrameMat = new Material(ShaderKind.Lit, new Color(0.98f, 0.96f, 0.9f)) { name = "PadFrame" };
        look.PadFrameMat.SetColor(Material.EmissionColorId, new Color(0.25f, 0.25f, 0.22f));
        look.PadInnerMat = new Material(ShaderKind.Lit, new Color(0.16f, 0.18f, 0.24f)) { name = "PadInner" };
        // Each pairing of colour and material here must match the one in PadFillFor, or a pad
        // would be drawn in another kind's colour.
        look.PadGreen = Glowing("PadGreen", PadFill);
        look.PadGold = Glowing("PadGold", BridgeFill);
        look.PadBlue = Glowing("PadBlue", StandFill);
        return look;
    }
}
