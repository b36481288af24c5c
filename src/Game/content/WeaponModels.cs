/// <summary>
/// The weapon models held in the robot's hand, built from procedural meshes in the hand socket's space: the grip at
/// the origin (inside the fist), +Z along the arm (the aim while a shot pose raises the arm), +Y the back of the
/// hand. Guns point their barrel along +Z and have their muzzle as first child, with the muzzle flash (and the
/// flamethrower's fire) under it. Blades point forward and down from the fist at rest and carry their strike
/// trigger, which covers what the swing sweeps.
/// Sizes are a little larger than life so that they read from the game camera.
/// </summary>
internal static class WeaponModels
{
    /// <summary>The model names a catalogue may use, and whether each is a gun (has a muzzle).</summary>
    public static readonly IReadOnlyDictionary<string, bool> Kinds = new Dictionary<string, bool>
    {
        ["hammer"] = false,
        ["axe"] = false,
        ["katana"] = false,
        ["pistol"] = true,
        ["shotgun"] = true,
        ["flamethrower"] = true,
        ["minigun"] = true,
    };

    /// <summary>Tilt of a held blade from the arm toward the back of the hand, degrees: at rest, with the arm
    /// hanging, the blade points forward and down; the slash sweeps it through the front.</summary>
    public const float BladeTilt = 50f;

    public const string MuzzleName = "Muzzle";
    public const string BladeName = "Blade";

    public static Prefab Template(string model, string displayName, Color accent) =>
        new(displayName + " Model", () => Build(model, displayName, accent));

    public static GameObject Build(string model, string displayName, Color accent)
    {
        var root = new GameObject(displayName);
        var m = new Palette(accent, displayName);
        switch (model)
        {
            case "hammer": Hammer(root, m); break;
            case "axe": Axe(root, m); break;
            case "katana": Katana(root, m); break;
            case "pistol": Pistol(root, m); break;
            case "shotgun": Shotgun(root, m); break;
            case "flamethrower": Flamethrower(root, m); break;
            case "minigun": Minigun(root, m); break;
            default: throw new ArgumentException("Unknown weapon model '" + model + "'.", nameof(model));
        }
        return root;
    }

    private sealed class Palette
    {
        public readonly Material Metal, Dark, Steel, Wood, Accent, Glow;

        public Palette(Color accent, string name)
        {
            Metal = new Material(ShaderKind.Lit, new Color(0.42f, 0.45f, 0.52f)) { name = name + " Metal" };
            Dark = new Material(ShaderKind.Lit, new Color(0.17f, 0.18f, 0.22f)) { name = name + " Dark" };
            Steel = new Material(ShaderKind.Lit, new Color(0.86f, 0.9f, 0.96f)) { name = name + " Steel" };
            Steel.SetColor(Material.EmissionColorId, new Color(0.12f, 0.14f, 0.18f));
            Wood = new Material(ShaderKind.Lit, new Color(0.55f, 0.36f, 0.22f)) { name = name + " Wood" };
            Accent = new Material(ShaderKind.Lit, accent) { name = name + " Accent" };
            Glow = new Material(ShaderKind.Lit, new Color(1f, 0.55f, 0.2f)) { name = name + " Glow" };
            Glow.SetColor(Material.EmissionColorId, new Color(0.6f, 0.25f, 0.05f));
        }
    }

    private static GameObject Part(Transform parent, string name, Mesh mesh, Material mat, Vector3 at, Vector3 size, Vector3? euler = null)
    {
        var go = ScenePieces.Prop(name, mesh, mat, at, size, true, parent);
        if (euler.HasValue) go.transform.localRotation = QuaternionEx.Euler(euler.Value);
        return go;
    }

    /// <summary>The frame of a blade: its +Y runs out of the fist, tilted forward from the arm.</summary>
    private static Transform BladeFrame(GameObject root)
    {
        var frame = root.AddChild("Grip");
        frame.transform.localRotation = QuaternionEx.Euler(90f - BladeTilt, 0f, 0f);
        return frame.transform;
    }

    /// <summary>The strike trigger: a box over the space the swing sweeps in front of the wielder (reach: its
    /// centre, up and forward of the wielder; size in metres), armed while the swing passes.</summary>
    private static void StrikeTrigger(GameObject root, Vector3 reach, Vector3 size)
    {
        var blade = root.AddChild(BladeName);
        var box = blade.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        blade.AddComponent<MeleeDamage>();
        var window = root.AddComponent<MeleeStrikeWindow>();
        window.blade = box;
        window.reach = reach;
    }

    private static void Hammer(GameObject root, Palette m)
    {
        var f = BladeFrame(root);
        Part(f, "Handle", Meshes.Cylinder, m.Wood, new Vector3(0, 0.16f, 0), new Vector3(0.07f, 0.62f, 0.07f));
        Part(f, "Wrap", Meshes.Cylinder, m.Accent, new Vector3(0, -0.02f, 0), new Vector3(0.085f, 0.16f, 0.085f));
        Part(f, "Head", Meshes.RoundedBox(0.12f), m.Metal, new Vector3(0, 0.52f, 0), new Vector3(0.22f, 0.2f, 0.38f));
        Part(f, "Face", Meshes.Cylinder, m.Dark, new Vector3(0, 0.52f, 0.2f), new Vector3(0.2f, 0.05f, 0.2f), new Vector3(90, 0, 0));
        Part(f, "Band", Meshes.RoundedBox(0.1f), m.Accent, new Vector3(0, 0.52f, 0), new Vector3(0.24f, 0.08f, 0.3f));
        StrikeTrigger(root, new Vector3(0f, 0.95f, 0.8f), new Vector3(1.1f, 1.3f, 1.1f));
    }

    private static void Axe(GameObject root, Palette m)
    {
        var f = BladeFrame(root);
        Part(f, "Handle", Meshes.Cylinder, m.Wood, new Vector3(0, 0.2f, 0), new Vector3(0.065f, 0.72f, 0.065f));
        Part(f, "Wrap", Meshes.Cylinder, m.Accent, new Vector3(0, -0.02f, 0), new Vector3(0.08f, 0.16f, 0.08f));
        Part(f, "Socket", Meshes.RoundedBox(0.1f), m.Metal, new Vector3(0, 0.5f, 0), new Vector3(0.1f, 0.16f, 0.12f));
        // The bit leads the swing (+Z of the frame); a spike balances it behind.
        Part(f, "Bit", Meshes.LowPolyCylinder(6), m.Steel, new Vector3(0, 0.5f, 0.16f), new Vector3(0.34f, 0.04f, 0.26f), new Vector3(0, 0, 90));
        Part(f, "Edge", Meshes.Box, m.Accent, new Vector3(0, 0.5f, 0.29f), new Vector3(0.045f, 0.3f, 0.03f));
        Part(f, "Spike", Meshes.LowPolyCone(5), m.Metal, new Vector3(0, 0.5f, -0.1f), new Vector3(0.08f, 0.12f, 0.08f), new Vector3(-90, 0, 0));
        StrikeTrigger(root, new Vector3(0f, 0.95f, 0.85f), new Vector3(1.15f, 1.3f, 1.15f));
    }

    private static void Katana(GameObject root, Palette m)
    {
        var f = BladeFrame(root);
        Part(f, "Hilt", Meshes.Cylinder, m.Dark, new Vector3(0, 0.02f, 0), new Vector3(0.07f, 0.3f, 0.07f));
        Part(f, "Wrap", Meshes.Cylinder, m.Accent, new Vector3(0, 0.02f, 0), new Vector3(0.078f, 0.2f, 0.078f));
        Part(f, "Pommel", Meshes.Sphere, m.Metal, new Vector3(0, -0.14f, 0), new Vector3(0.08f, 0.05f, 0.08f));
        Part(f, "Guard", Meshes.Cylinder, m.Metal, new Vector3(0, 0.18f, 0), new Vector3(0.18f, 0.03f, 0.18f));
        Part(f, "Edge", Meshes.Box, m.Steel, new Vector3(0, 0.6f, 0), new Vector3(0.022f, 0.82f, 0.085f));
        Part(f, "Back", Meshes.Box, m.Metal, new Vector3(0, 0.6f, -0.045f), new Vector3(0.03f, 0.82f, 0.02f));
        Part(f, "Tip", Meshes.LowPolyCone(4), m.Steel, new Vector3(0, 1.05f, -0.005f), new Vector3(0.03f, 0.1f, 0.095f));
        StrikeTrigger(root, new Vector3(0f, 1f, 0.9f), new Vector3(1.3f, 1.4f, 1.3f));
    }

    /// <summary>The first child of a gun: the point shots leave from, with its flash.</summary>
    private static GameObject Muzzle(GameObject root, Vector3 at, Color flash, float flashSize)
    {
        var muzzle = root.AddChild(MuzzleName, at);
        CombatEffects.MuzzleFlash(muzzle, flash, flashSize);
        return muzzle;
    }

    private static void Pistol(GameObject root, Palette m)
    {
        Muzzle(root, new Vector3(0, 0.1f, 0.42f), new Color(1f, 0.75f, 0.25f), 1f);
        Part(root.transform, "Slide", Meshes.RoundedBox(0.2f), m.Dark, new Vector3(0, 0.1f, 0.15f), new Vector3(0.1f, 0.11f, 0.44f));
        Part(root.transform, "Stripe", Meshes.RoundedBox(0.2f), m.Accent, new Vector3(0, 0.16f, 0.15f), new Vector3(0.07f, 0.025f, 0.36f));
        Part(root.transform, "Barrel", Meshes.Cylinder, m.Metal, new Vector3(0, 0.1f, 0.38f), new Vector3(0.06f, 0.06f, 0.06f), new Vector3(90, 0, 0));
        Part(root.transform, "Grip", Meshes.RoundedBox(0.25f), m.Accent, new Vector3(0, 0.0f, -0.01f), new Vector3(0.085f, 0.2f, 0.1f), new Vector3(18, 0, 0));
        Part(root.transform, "Guard", Meshes.RoundedBox(0.3f), m.Dark, new Vector3(0, 0.03f, 0.09f), new Vector3(0.04f, 0.07f, 0.1f));
    }

    private static void Shotgun(GameObject root, Palette m)
    {
        Muzzle(root, new Vector3(0, 0.1f, 0.78f), new Color(1f, 0.6f, 0.2f), 1.5f);
        var t = root.transform;
        Part(t, "Barrel", Meshes.Cylinder, m.Dark, new Vector3(0, 0.12f, 0.38f), new Vector3(0.075f, 0.8f, 0.075f), new Vector3(90, 0, 0));
        Part(t, "Barrel2", Meshes.Cylinder, m.Dark, new Vector3(0, 0.05f, 0.34f), new Vector3(0.065f, 0.7f, 0.065f), new Vector3(90, 0, 0));
        Part(t, "Receiver", Meshes.RoundedBox(0.2f), m.Metal, new Vector3(0, 0.08f, 0.02f), new Vector3(0.11f, 0.15f, 0.26f));
        Part(t, "Pump", Meshes.RoundedBox(0.3f), m.Accent, new Vector3(0, 0.05f, 0.42f), new Vector3(0.1f, 0.09f, 0.24f));
        Part(t, "Stock", Meshes.RoundedBox(0.25f), m.Wood, new Vector3(0, 0.02f, -0.2f), new Vector3(0.09f, 0.17f, 0.3f), new Vector3(-12, 0, 0));
        Part(t, "Grip", Meshes.RoundedBox(0.25f), m.Wood, new Vector3(0, -0.02f, -0.02f), new Vector3(0.08f, 0.16f, 0.09f), new Vector3(20, 0, 0));
    }

    private static void Flamethrower(GameObject root, Palette m)
    {
        var muzzle = Muzzle(root, new Vector3(0, 0.06f, 0.8f), CombatEffects.Fire, 2.2f);
        CombatEffects.FlameJet(muzzle);
        var t = root.transform;
        Part(t, "Nozzle", Meshes.Cylinder, m.Metal, new Vector3(0, 0.06f, 0.42f), new Vector3(0.09f, 0.72f, 0.09f), new Vector3(90, 0, 0));
        Part(t, "Tip", Meshes.Cylinder, m.Dark, new Vector3(0, 0.06f, 0.78f), new Vector3(0.13f, 0.06f, 0.13f), new Vector3(90, 0, 0));
        Part(t, "Pilot", Meshes.Sphere, m.Glow, new Vector3(0, 0.0f, 0.76f), new Vector3(0.05f, 0.05f, 0.05f));
        Part(t, "Tank", Meshes.Capsule, m.Accent, new Vector3(0, -0.1f, 0.2f), new Vector3(0.17f, 0.16f, 0.17f), new Vector3(90, 0, 0));
        Part(t, "TankBand", Meshes.Cylinder, m.Dark, new Vector3(0, -0.1f, 0.2f), new Vector3(0.185f, 0.05f, 0.185f), new Vector3(90, 0, 0));
        Part(t, "Body", Meshes.RoundedBox(0.2f), m.Dark, new Vector3(0, 0.05f, 0.02f), new Vector3(0.11f, 0.14f, 0.24f));
        Part(t, "Grip", Meshes.RoundedBox(0.25f), m.Metal, new Vector3(0, -0.02f, -0.03f), new Vector3(0.08f, 0.16f, 0.09f), new Vector3(18, 0, 0));
    }

    private static void Minigun(GameObject root, Palette m)
    {
        Muzzle(root, new Vector3(0, 0.02f, 0.88f), new Color(1f, 0.85f, 0.35f), 1.7f);
        var t = root.transform;
        var barrels = root.AddChild("Barrels", new Vector3(0, 0.02f, 0.5f));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            Part(barrels.transform, "Barrel" + i, Meshes.Cylinder, m.Dark, new Vector3(MathF.Cos(a) * 0.055f, MathF.Sin(a) * 0.055f, 0), new Vector3(0.04f, 0.72f, 0.04f), new Vector3(90, 0, 0));
        }
        Part(barrels.transform, "RingFront", Meshes.Cylinder, m.Accent, new Vector3(0, 0, 0.3f), new Vector3(0.17f, 0.04f, 0.17f), new Vector3(90, 0, 0));
        Part(barrels.transform, "RingMid", Meshes.Cylinder, m.Metal, new Vector3(0, 0, 0.0f), new Vector3(0.16f, 0.04f, 0.16f), new Vector3(90, 0, 0));
        Part(t, "Housing", Meshes.RoundedBox(0.25f), m.Accent, new Vector3(0, 0.02f, 0.08f), new Vector3(0.22f, 0.22f, 0.3f));
        Part(t, "Drum", Meshes.Cylinder, m.Metal, new Vector3(0.14f, -0.06f, 0.06f), new Vector3(0.16f, 0.1f, 0.16f), new Vector3(0, 0, 90));
        Part(t, "Handle", Meshes.RoundedBox(0.3f), m.Dark, new Vector3(0, 0.16f, 0.05f), new Vector3(0.05f, 0.06f, 0.2f));
    }
}
