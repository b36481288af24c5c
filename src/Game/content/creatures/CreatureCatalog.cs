/// <summary>
/// The creature records (content/creatures/creatures.json, format version 1): one <see cref="Creature"/> per kind
/// (rat, fly, wasp, spider, each exactly once) with its <see cref="CreatureType"/>, its template and the melee
/// weapon of its bite or sting.
/// </summary>
public sealed class CreatureCatalog
{
    public const int FormatVersion = 1;
    public const string FilePath = "creatures/creatures.json";
    public const string ResourceName = "Creatures/Catalog";

    public static readonly string[] Kinds = { "rat", "fly", "wasp", "spider" };

    public string File;
    public Creature Rat, Fly, Wasp, Spider;

    /// <summary>Each kind's bite or sting, by kind name.</summary>
    public readonly Dictionary<string, Weapon> Bites = new();

    public IEnumerable<Creature> All => new[] { Rat, Fly, Wasp, Spider };

    /// <summary>The packaged catalogue as registered with the resources: one instance per engine reset, so every
    /// holder shares its records.</summary>
    public static CreatureCatalog Packaged
    {
        get
        {
            if (!Resources.Exists(ResourceName)) Register();
            return Resources.Load<CreatureCatalog>(ResourceName);
        }
    }

    /// <summary>Reads the packaged file now (a bad file stops here, with its field and problem) and registers it.</summary>
    public static void Register() => Resources.Register(ResourceName, Parse(ContentJson.Load(FilePath)));

    public static CreatureCatalog Parse(ContentJson root)
    {
        root.OnlyFields("version", "creatures");
        root.Int("version", 0, FormatVersion, FormatVersion, required: true);
        var c = new CreatureCatalog { File = root.File };
        var entries = root.Objects("creatures");
        foreach (var e in entries) c.Add(e);
        foreach (var kind in Kinds)
            if (c.Get(kind) == null) throw root.Error("creatures", "has no \"" + kind + "\" (every kind needs one record)");
        return c;
    }

    public Creature Get(string kind) => kind switch
    {
        "rat" => Rat,
        "fly" => Fly,
        "wasp" => Wasp,
        "spider" => Spider,
        _ => null,
    };

    private void Add(ContentJson e)
    {
        e.OnlyFields("kind", "name", "type", "color", "health", "speed", "gold", "bite");
        string kind = e.String("kind", required: true);
        if (Array.IndexOf(Kinds, kind) < 0) throw e.Error("kind", "must be one of " + string.Join(", ", Kinds) + ", is \"" + kind + "\"");
        if (Get(kind) != null) throw e.Error("kind", "\"" + kind + "\" appears twice");

        var type = new CreatureType
        {
            typeName = e.String("type", kind),
            typeColor = e.Color("color", Color.white),
        };
        var bite = e.Object("bite");
        bite.OnlyFields("name", "damage", "fireRate", "range");
        var weapon = new Weapon
        {
            weaponName = bite.String("name", kind + " bite"),
            damage = bite.Float("damage", 0f, 0f, 1000f, required: true),
            fireRate = bite.Float("fireRate", 0f, 0.1f, 60f, required: true),
            range = bite.Float("range", 0f, 0.5f, 10f, required: true),
            weaponType = new WeaponType { typeName = "Bite" },
            isRanged = false,
        };
        var record = new Creature
        {
            creatureName = e.String("name", kind),
            maxHealth = e.Int("health", 0, 1, 100000, required: true),
            moveSpeed = e.Float("speed", 0f, 0.1f, 20f, required: true),
            enemyType = type,
            goldDrop = e.Int("gold", 0, 0, 100000, required: true),
        };
        record.modelPrefab = CreatureTemplate.Template(kind, record, weapon);
        Bites[kind] = weapon;
        switch (kind)
        {
            case "rat": Rat = record; break;
            case "fly": Fly = record; break;
            case "wasp": Wasp = record; break;
            default: Spider = record; break;
        }
    }
}
