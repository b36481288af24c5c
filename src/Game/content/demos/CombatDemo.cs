/// <summary>
/// Showcase of combat, seen from the game camera's angle: a robot with the pistol shooting homing rounds at three
/// training targets (nearest first, with muzzle flashes), a second robot slashing a target with the katana, and a
/// rack with every weapon of the catalogue on its kind's colour, icon and level label. Fallen targets stand up again.
/// </summary>
internal static class CombatDemo
{
    public const int PistolIndex = 3;
    public const int KatanaIndex = 2;
    private const int SparringLayer = 10;

    /// <summary>The katana's dummy takes some forty strikes, so a view of the scene nearly always finds it standing
    /// with its bar going down.</summary>
    private const int SparringHealth = 1000;

    public static void Build()
    {
        Application.targetFrameRate = 60;
        CombatContent.ShowcaseShell();
        ScenePieces.ResetPalette();
        ScenePieces.SoftDayFog(24f, 90f);
        ScenePieces.Sun();
        ScenePieces.Island(18f);
        ScenePieces.Tree(new Vector3(-8f, 0f, 9f), 1.1f);
        ScenePieces.Tree(new Vector3(8.5f, 0f, 8f));
        ScenePieces.Rock(new Vector3(7f, 0f, -2f), 0.9f, 2);
        ScenePieces.Rock(new Vector3(-7.5f, 0f, -1f), 0.7f, 5);

        var catalog = WeaponCatalog.Packaged;
        CombatContent.AddManagers(catalog);

        var gunner = Object.Instantiate(PlayerTemplate.Template, new Vector3(-1.3f, 0f, 0.4f), Quaternion.Identity);
        var fencer = Object.Instantiate(PlayerTemplate.Template, new Vector3(0.5f, 0f, -1.3f), QuaternionEx.Euler(0f, 110f, 0f));
        var director = new GameObject("Combat Demo Director").AddComponent<CombatDemoDirector>();
        director.gunner = gunner.GetComponent<WeaponManager>();
        director.fencer = fencer.GetComponent<WeaponManager>();
        director.targets.Add(TrainingTarget.Spawn(new Vector3(-2.3f, 0f, 3.6f)));
        director.targets.Add(TrainingTarget.Spawn(new Vector3(0.7f, 0f, 4.4f)));
        director.targets.Add(TrainingTarget.Spawn(new Vector3(-1f, 0f, 6.6f)));
        // The fencer's target is kept out of the gunner's sight on a layer of its own, so each robot fights its own.
        var sparring = TrainingTarget.Spawn(new Vector3(1.6f, 0f, -1.7f));
        sparring.layer = SparringLayer;
        fencer.GetComponent<WeaponController>().layerMask = 1 << SparringLayer;
        director.targets.Add(sparring);
        director.sparringHealth = SparringHealth;
        foreach (var t in director.targets) director.spots.Add(t.transform.position);

        Rack(catalog, new Vector3(0f, 0f, -4.3f));

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.Skybox;
        camera.fieldOfView = 60f;
        // The follow rig's angle: 50 degrees down, from behind.
        var focus = new Vector3(0f, 0.5f, -0.6f);
        const float distance = 12f, pitch = 50f;
        cam.transform.position = focus + new Vector3(0f, distance * MathF.Sin(pitch * Mathf.Deg2Rad), -distance * MathF.Cos(pitch * Mathf.Deg2Rad));
        cam.transform.LookAt(focus);
    }

    /// <summary>A low wooden rack with every catalogue weapon laid on a plate of its kind's colour, with its icon
    /// and level label on a tile in front; the blades on the back row, the guns on the front row.</summary>
    private static void Rack(WeaponCatalog catalog, Vector3 at)
    {
        var wood = new Material(ShaderKind.Lit, new Color(0.55f, 0.38f, 0.24f)) { name = "RackWood" };
        var root = new GameObject("Weapon Rack");
        root.transform.position = at;
        const float spacing = 1.05f, rowDepth = 1.35f;
        int rows = 0;
        for (int row = 0; row < 2; row++)
        {
            var indices = Enumerable.Range(0, catalog.Count).Where(i => catalog.Weapons[i].isRanged == (row == 1)).ToArray();
            if (indices.Length == 0) continue;
            float z = -rows * rowDepth;
            rows++;
            float width = spacing * indices.Length;
            ScenePieces.Prop("Bench", Meshes.RoundedBox(0.05f), wood, new Vector3(0f, 0.35f, z), new Vector3(width + 0.2f, 0.12f, 1.2f), true, root.transform);
            for (int side = -1; side <= 1; side += 2)
                ScenePieces.Prop("Leg", Meshes.Box, wood, new Vector3(side * width * 0.5f, 0.15f, z), new Vector3(0.15f, 0.3f, 1f), true, root.transform);
            for (int k = 0; k < indices.Length; k++)
            {
                float x = (k - (indices.Length - 1) * 0.5f) * spacing;
                Display(root.transform, catalog.Weapons[indices[k]], new Vector3(x, 0f, z));
            }
        }
    }

    private static void Display(Transform rack, Weapon weapon, Vector3 at)
    {
        var type = weapon.weaponType;
        var plateMat = new Material(ShaderKind.Lit, type.typeColor) { name = "Plate " + type.typeName };
        ScenePieces.Prop("Plate", Meshes.RoundedBox(0.08f), plateMat, at + new Vector3(0f, 0.43f, 0.1f), new Vector3(0.9f, 0.05f, 0.95f), false, rack);
        // Laid on its right side, barrel or blade pointing right and a little away, so its profile faces up.
        var pivot = rack.gameObject.AddChild("Display " + type.typeName, at + new Vector3(-0.05f, weapon.isRanged ? 0.58f : 0.54f, -0.12f));
        var along = Vector3.Normalize(new Vector3(1f, 0f, 0.45f));
        pivot.transform.localRotation = QuaternionEx.LookRotation(along, Vector3.Cross(along, Vector3.UnitY));
        var model = Object.Instantiate(weapon.modelPrefab, pivot.transform);
        var t = model.transform;
        t.localScale = new Vector3(weapon.isRanged ? 1.05f : 0.85f);
        // A blade's frame is tilted from the model's +Z; turn it back so the blade lies along the display line.
        t.localRotation = weapon.isRanged ? Quaternion.Identity : QuaternionEx.Euler(WeaponModels.BladeTilt, 0f, 0f);
        // Centred on the plate: the grip is at the model's origin, the barrel or blade runs out from it.
        t.localPosition = new Vector3(0f, 0f, weapon.isRanged ? -0.37f : -0.36f);
        // On show, not in a hand: no blade strikes.
        foreach (var c in model.GetComponentsInChildren<Collider>(true)) c.enabled = false;
        foreach (var b in model.GetComponentsInChildren<MeleeStrikeWindow>(true)) b.enabled = false;
        foreach (var d in model.GetComponentsInChildren<MeleeDamage>(true)) d.enabled = false;
        Tile(rack, at + new Vector3(0f, 0.47f, -0.5f), type);
    }

    /// <summary>A merge-slot-like tile: the kind's colour, its icon and its level label, lying on the bench.</summary>
    private static void Tile(Transform parent, Vector3 at, WeaponType type)
    {
        var go = new GameObject("Tile " + type.typeName, typeof(RectTransform));
        go.layer = 5;
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.localPosition = at;
        rt.localRotation = QuaternionEx.Euler(90f, 0f, 0f);
        rt.sizeDelta = new Vector2(96f, 50f);
        rt.localScale = new Vector3(0.01f);
        go.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        var bg = UiKit.Box("Slot", rt, type.typeColor, UiKit.Center, Vector2.Zero, new Vector2(96f, 50f), 14f);
        bg.raycastTarget = false;
        var icon = UiKit.Image("Icon", bg.transform, type.icon, new Color(1f, 1f, 1f, 0.95f), new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(44f, 44f));
        icon.raycastTarget = false;
        // The tile is too small for the slot's "Level n" label; the number alone reads.
        UiKit.Label("Level", bg.transform, type.levelInt.ToString(System.Globalization.CultureInfo.InvariantCulture), 30, UiKit.Cream, new Vector2(1f, 0.5f), new Vector2(-24f, 1f), new Vector2(40f, 40f));
    }
}

/// <summary>Gives each demo robot its weapon and stands fallen targets up again.</summary>
internal sealed class CombatDemoDirector : Behaviour
{
    public WeaponManager gunner, fencer;
    public readonly List<GameObject> targets = new();
    public readonly List<Vector3> spots = new();

    /// <summary>Health of the last target (the fencer's), set at every stand-up.</summary>
    public int sparringHealth = TrainingTarget.Health;
    private readonly List<float> _downFor = new();

    /// <summary>Seconds a fallen target stays away.</summary>
    public const float StandUpAfter = 0.5f;
    private bool _armed;

    public override void Update()
    {
        if (!_armed)
        {
            // Both robots start with the saved weapon; each then takes its own.
            _armed = true;
            gunner.EquipWeapon(CombatDemo.PistolIndex);
            fencer.EquipWeapon(CombatDemo.KatanaIndex);
            targets[^1].GetComponent<DamageHandler>().SetMaxHealth(sparringHealth);
        }
        while (_downFor.Count < targets.Count) _downFor.Add(0f);
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (t.activeSelf) continue;
            _downFor[i] += Time.deltaTime;
            if (_downFor[i] < StandUpAfter) continue;
            _downFor[i] = 0f;
            t.transform.DOKill();
            t.transform.localScale = Vector3.One;
            t.transform.position = spots[i];
            var health = t.GetComponent<DamageHandler>();
            health.SetExtraHp(0, 1);
            health.SetMaxHealth(i == targets.Count - 1 ? sparringHealth : TrainingTarget.Health);
            t.SetActive(true);
        }
    }
}
