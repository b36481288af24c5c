/// <summary>
/// The weapon catalogue (content/Weapons/weapons.json, format version 1): one <see cref="Weapon"/> and one
/// <see cref="WeaponType"/> per weapon index, with each weapon's hand model and the four projectile templates the
/// ranged weapons fire. The roles the game relies on are checked: indices 0 to 2 are melee weapons (2 the katana),
/// 3 the pistol and 4 the shotgun are hand guns (the shotgun of kind "Shotgun"), 5 the flamethrower and 6 the
/// minigun are ranged, the minigun a long gun.
/// </summary>
public sealed class WeaponCatalog
{
    public const int FormatVersion = 1;
    public const string FilePath = "Weapons/weapons.json";
    public const string ResourceName = "Weapons/Catalog";

    /// <summary>The catalogue needs an entry for every index the sphere unlocks can reach.</summary>
    public const int MinimumCount = 7;

    /// <summary>The weapon whose hits set a creature on fire.</summary>
    public const int FlamethrowerIndex = 5;

    /// <summary>Icon names, in the order of the procedural weapon pictograms.</summary>
    public static readonly string[] IconNames = { "sword", "axe", "pistol", "rifle", "hammer", "flamer", "spear", "bow", "shotgun", "minigun" };

    public string File;
    public readonly List<Weapon> Weapons = new();
    public readonly List<WeaponType> Types = new();

    /// <summary>Each weapon's hand model name, by index.</summary>
    public readonly List<string> Models = new();

    /// <summary>The first to fourth projectile template of the projectile pool.</summary>
    public readonly Prefab[] Projectiles = ProjectileTemplates.Create();

    public int Count => Weapons.Count;

    /// <summary>The packaged catalogue as registered with the resources: one instance per engine reset, so every
    /// holder shares its records.</summary>
    public static WeaponCatalog Packaged
    {
        get
        {
            if (!Resources.Exists(ResourceName)) Register();
            return Resources.Load<WeaponCatalog>(ResourceName);
        }
    }

    /// <summary>Reads the packaged file now (a bad file stops here, with its field and problem) and registers it.</summary>
    public static void Register() => Resources.Register(ResourceName, LoadPackaged());

    public static WeaponCatalog LoadPackaged() => Parse(ContentJson.Load(FilePath));

    public static WeaponCatalog Parse(ContentJson root)
    {
        root.OnlyFields("version", "weapons");
        root.Int("version", 0, FormatVersion, FormatVersion, required: true);
        var entries = root.Objects("weapons");
        if (entries.Length < MinimumCount)
            throw root.Error("weapons", "needs at least " + MinimumCount + " weapons (indices 0 to 6 are reachable), has " + entries.Length);

        var c = new WeaponCatalog { File = root.File };
        for (int i = 0; i < entries.Length; i++) c.Add(entries[i], i);
        c.CheckRoles(root);
        return c;
    }

    private void Add(ContentJson e, int index)
    {
        e.OnlyFields("name", "kind", "model", "icon", "color", "level", "levelInt", "damage", "fireRate", "range",
            "ranged", "handGun", "looping", "projectile", "bulletExitPoint");
        string name = NonEmpty(e, "name");
        string kind = NonEmpty(e, "kind");
        string model = NonEmpty(e, "model");
        if (!WeaponModels.Kinds.TryGetValue(model, out bool gunModel))
            throw e.Error("model", "must be one of " + string.Join(", ", WeaponModels.Kinds.Keys) + ", is \"" + model + "\"");
        string icon = NonEmpty(e, "icon");
        int iconIndex = Array.IndexOf(IconNames, icon);
        if (iconIndex < 0) throw e.Error("icon", "must be one of " + string.Join(", ", IconNames) + ", is \"" + icon + "\"");
        if (!e.Has("color")) throw e.Error("color", "missing");
        var color = e.Color("color", Color.white);
        string level = NonEmpty(e, "level");

        if (!e.Has("ranged")) throw e.Error("ranged", "missing");
        bool ranged = e.Bool("ranged", false);
        if (ranged != gunModel)
            throw e.Error("model", ranged ? "\"" + model + "\" has no muzzle; a ranged weapon needs a gun model" : "\"" + model + "\" is a gun; a melee weapon needs a blade model");
        bool handGun = e.Bool("handGun", false);
        if (handGun && !ranged) throw e.Error("handGun", "only a ranged weapon can be a hand gun");

        Prefab bullet = null;
        if (ranged)
        {
            int p = e.Int("projectile", 0, 1, ProjectileTemplates.Count, required: true);
            bullet = Projectiles[p - 1];
        }
        else if (e.Has("projectile")) throw e.Error("projectile", "only a ranged weapon fires projectiles");

        var type = new WeaponType
        {
            typeName = kind,
            icon = Sprite.Weapon(iconIndex),
            typeColor = color,
            Level = level,
            levelInt = e.Int("levelInt", index + 1, 0, 999),
        };
        Weapons.Add(new Weapon
        {
            weaponName = name,
            modelPrefab = WeaponModels.Template(model, name, color),
            bulletExitPoint = e.Vector3("bulletExitPoint", Vector3.Zero),
            bulletPrefab = bullet,
            damage = e.Float("damage", 0f, 0.01f, 100000f, required: true),
            fireRate = e.Float("fireRate", 0f, 0.01f, 60f, required: true),
            range = e.Float("range", 0f, 0.1f, 100f, required: true),
            weaponType = type,
            isRanged = ranged,
            isHandGun = handGun,
            isLooping = e.Bool("looping", false),
        });
        Types.Add(type);
        Models.Add(model);
    }

    private static string NonEmpty(ContentJson e, string field)
    {
        var s = e.String(field, required: true);
        if (string.IsNullOrWhiteSpace(s)) throw e.Error(field, "must not be empty");
        return s;
    }

    private void CheckRoles(ContentJson root)
    {
        var entries = root.Objects("weapons");
        for (int i = 0; i <= 2; i++)
            if (Weapons[i].isRanged) throw entries[i].Error("ranged", "the weapons at indices 0 to 2 are melee weapons");
        if (Models[2] != "katana") throw entries[2].Error("model", "index 2 is the katana");
        for (int i = 3; i <= 4; i++)
            if (!Weapons[i].isRanged || !Weapons[i].isHandGun) throw entries[i].Error("handGun", "index " + i + " is a ranged hand gun");
        if (Weapons[4].weaponType.typeName != "Shotgun") throw entries[4].Error("kind", "index 4 is the shotgun: its kind must be \"Shotgun\"");
        if (!Weapons[FlamethrowerIndex].isRanged) throw entries[FlamethrowerIndex].Error("ranged", "index 5 is the flamethrower, a ranged weapon");
        if (!Weapons[6].isRanged || Weapons[6].isHandGun) throw entries[6].Error("handGun", "index 6 is the minigun, a ranged long gun (handGun false)");
    }
}
