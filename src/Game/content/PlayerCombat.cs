/// <summary>
/// The combat half of the player template: on the root (which is also the turned model, next to the animator and
/// the animation component) the weapon controller, the weapon manager with one model per catalogue weapon in the
/// hand socket, the health with its world-space bar and level label, and the sphere handler with the breathing mask
/// it shows outside the spheres. The root goes on the player layer, which creatures search.
/// </summary>
public static class PlayerCombat
{
    public const int Health = 250;
    public const float HeldGunScale = 1.3f;
    public const float HeldBladeScale = 1.1f;

    public sealed class Slots
    {
        /// <summary>Where the weapon models are held (+Z along the arm, +Y the back of the hand).</summary>
        public Transform handSocket;

        /// <summary>Where the health bar floats, above the head.</summary>
        public Transform healthBar;

        /// <summary>The head, which wears the mask.</summary>
        public Transform head;

        /// <summary>A body renderer whose material flashes when the player is hit (every part that shares it flashes).</summary>
        public Renderer flashRenderer;
    }

    /// <summary>Adds combat to the robot of <see cref="PlayerTemplate"/>, with the packaged catalogue.</summary>
    public static void Attach(GameObject root)
    {
        var t = root.transform;
        Attach(root, new Slots
        {
            handSocket = t.Find(PlayerTemplate.HandSocketPath),
            healthBar = t.Find(PlayerTemplate.HealthBarSlotName),
            head = t.Find(PlayerTemplate.RigName + "/Hips/Body/Head"),
            flashRenderer = t.Find(PlayerTemplate.RigName + "/Hips/Body/Torso")?.GetComponent<MeshRenderer>(),
        }, WeaponCatalog.Packaged);
    }

    public static void Attach(GameObject root, Slots slots, WeaponCatalog catalog)
    {
        root.layer = GameLayers.Player;
        var anim = root.GetComponent<AnimationController>();

        var weapons = root.AddComponent<WeaponController>();
        weapons.isPlayer = true;
        weapons.layerMask = GameLayers.EnemyMask;
        weapons.animator = anim;
        weapons.currentWeapon = catalog.Weapons[0];
        weapons.defaultWeaponType = catalog.Weapons[0].weaponType;

        var manager = root.AddComponent<WeaponManager>();
        manager.weapons = new List<Weapon>(catalog.Weapons);
        manager.controller = weapons;
        ParticleSystem flame = null;
        foreach (var weapon in catalog.Weapons)
        {
            var model = Object.Instantiate(weapon.modelPrefab, slots.handSocket);
            // Toy-sized in the robot's fist, so the weapon reads from the game camera.
            model.transform.localScale = new Vector3(weapon.isRanged ? HeldGunScale : HeldBladeScale);
            model.SetActive(false);
            manager.weaponModels.Add(model);
            if (weapon.isRanged)
            {
                var muzzle = model.transform.GetChild(0);
                var flash = muzzle.Find("MuzzleFlash")?.GetComponent<ParticleSystem>();
                if (flash != null) weapons.muzzleFlash.Add(flash);
                flame ??= muzzle.Find("Flame")?.GetComponent<ParticleSystem>();
            }
            foreach (var melee in model.GetComponentsInChildren<MeleeDamage>(true)) melee.weaponController = weapons;
            foreach (var window in model.GetComponentsInChildren<MeleeStrikeWindow>(true)) window.wielder = anim;
        }

        var events = root.GetComponent<playerModelController>();
        if (events != null)
        {
            events.WeaponController = weapons;
            events.flame = flame;
        }

        var bar = HealthBar.Build(slots.healthBar, HealthBar.PlayerFill, withBossMarker: false);
        HealthBar.AddPulse(bar);
        var health = root.AddComponent<DamageHandler>();
        health.maxHealth = Health;
        health.currentHealth = Health;
        health.isPlayer = true;
        health.canvas = bar.canvas;
        health.fillImg = bar.fill;
        health.levelText = bar.level;
        health.bloodScale = Vector3.One;
        health.meshRenderer = slots.flashRenderer;

        var oxygen = root.AddComponent<OxygenHandler>();
        if (slots.head != null)
        {
            oxygen.mask = BreathingMask(slots.head);
            oxygen.mask.SetActive(false);
        }
    }

    /// <summary>A snout-like mask with two filters over the lower face, worn outside the spheres.</summary>
    private static GameObject BreathingMask(Transform head)
    {
        var rubber = new Material(ShaderKind.Lit, new Color(0.2f, 0.22f, 0.26f)) { name = "MaskRubber" };
        var filter = new Material(ShaderKind.Lit, new Color(0.3f, 0.8f, 0.9f)) { name = "MaskFilter" };
        var mask = head.gameObject.AddChild("Mask", new Vector3(0f, 0.2f, 0.33f));
        ScenePieces.Prop("Snout", Meshes.RoundedBox(0.3f), rubber, Vector3.Zero, new Vector3(0.3f, 0.2f, 0.16f), true, mask.transform);
        ScenePieces.Prop("FilterL", Meshes.Cylinder, filter, new Vector3(-0.17f, -0.04f, 0.03f), new Vector3(0.12f, 0.08f, 0.12f), false, mask.transform)
            .transform.localRotation = QuaternionEx.Euler(90f, -30f, 0f);
        ScenePieces.Prop("FilterR", Meshes.Cylinder, filter, new Vector3(0.17f, -0.04f, 0.03f), new Vector3(0.12f, 0.08f, 0.12f), false, mask.transform)
            .transform.localRotation = QuaternionEx.Euler(90f, 30f, 0f);
        return mask;
    }
}
