/// <summary>
/// Assembles a creature template: tagged "Enemy" on the creature layer, with a kinematic body and a capsule the
/// projectiles and blades meet, a navigation agent, the animator with its animation component, the weapon
/// controller with the melee trigger of its bite or sting, the health with its bar (level label and boss marker),
/// the AI with its spawn effect, the burning effect and the record's handler.
/// <para>Layout: the pivot hovers <see cref="CreatureLook.Hover"/> above the ground. The child <see cref="ModelName"/>
/// is the AI's model: it rests at (0, −1, 0) and takes the random size, so it carries a base scale of
/// <see cref="ModelScale"/> that the inner <see cref="RigName"/> undoes; the rig's origin stands on the ground and the
/// clips animate only the parts below it.</para>
/// </summary>
internal static class CreatureTemplate
{
    public const string ModelName = "Model";
    public const string RigName = "Rig";
    public const string RigPath = ModelName + "/" + RigName;

    /// <summary>The model's base scale: the random size adds up to 3.5 to it, so a creature grows by at most 30 %.</summary>
    public const float ModelScale = 12f;

    /// <summary>The bodies are drawn in metres at this size; the smallest creature is a little shorter than the player.</summary>
    public const float BodySize = 0.85f;

    public static Prefab Template(string kind, Creature record, Weapon bite)
    {
        var look = kind switch
        {
            "rat" => RatModel.Look(),
            "fly" => FlyModel.Look(),
            "wasp" => WaspModel.Look(),
            _ => SpiderModel.Look(),
        };
        return new Prefab(look.Name, () => Build(look, record, bite));
    }

    public static GameObject Build(CreatureLook look, Creature record, Weapon bite)
    {
        var root = new GameObject(look.Name) { tag = "Enemy", layer = GameLayers.Enemy };
        root.transform.position = new Vector3(0f, look.Hover, 0f);

        var handler = root.AddComponent<CreatureHandler>();
        handler.creature = record;
        handler.hoverHeight = look.Hover;

        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        // Wide enough to hold every point a projectile aims at (up to 0.94 m off the pivot's vertical, as high
        // again above the pivot as the pivot is above the ground), low enough to reach the ground. The pivot stands
        // low even for the fliers, whose bodies the rig lifts, so weapons that look at it hardly tilt.
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, 0.2f, 0f);
        capsule.radius = 0.95f;
        capsule.height = 2f * (look.Hover + 0.6f);

        var agent = root.AddComponent<NavMeshAgent>();
        agent.radius = 0.8f; // the crowd keeps the bodies (up to 1.5 m long) from running into each other
        agent.acceleration = 12f;
        agent.angularSpeed = 360f;
        agent.speed = record.moveSpeed;

        var model = root.AddChild(ModelName, new Vector3(0f, -1f, 0f));
        model.transform.localScale = new Vector3(ModelScale);
        var rig = model.AddChild(RigName, new Vector3(0f, (1f - look.Hover) / ModelScale, 0f));
        rig.transform.localScale = new Vector3(BodySize / ModelScale);
        var mainRenderer = look.BuildBody(rig.transform);

        var animator = root.AddComponent<Animator>();
        animator.controller = look.Controller;
        var anim = root.AddComponent<AnimationController>();
        anim.animator = animator;

        var weapons = root.AddComponent<WeaponController>();
        weapons.isPlayer = false;
        weapons.layerMask = GameLayers.PlayerMask;
        weapons.currentWeapon = bite;
        weapons.defaultWeaponType = bite.weaponType;
        weapons.animator = anim;

        var strike = root.AddChild("Bite", look.BiteReach);
        var jaws = strike.AddComponent<SphereCollider>();
        jaws.isTrigger = true;
        jaws.radius = 0.75f;
        jaws.enabled = false;
        strike.AddComponent<MeleeDamage>().weaponController = weapons;
        var window = strike.AddComponent<MeleeStrikeWindow>();
        window.blade = jaws;
        window.wielder = anim;
        window.reach = look.BiteReach;
        window.strikeStates = new[] { "Attack" };
        window.from = 0.3f;
        window.to = 0.65f;

        var slot = root.AddChild("HealthBarSlot", new Vector3(0f, look.BarHeight, 0f));
        var bar = HealthBar.Build(slot.transform, HealthBar.EnemyFill, withBossMarker: true);
        bar.canvas.SetActive(false);

        var health = root.AddComponent<DamageHandler>();
        health.maxHealth = record.maxHealth;
        health.currentHealth = record.maxHealth;
        health.isPlayer = false;
        health.canvas = bar.canvas;
        health.fillImg = bar.fill;
        health.levelText = bar.level;
        health.bossImage = bar.boss;
        health.bloodScale = new Vector3(0.9f);
        health.meshRenderer = mainRenderer;
        health.baseMat = look.BaseMat;
        health.greyMat = look.GreyMat;
        health.flameVFX = CombatEffects.Burning(root, look.BurnAt, look.BurnRadius);

        var ai = root.AddComponent<AIController>();
        ai.navMeshAgent = agent;
        ai.model = model;
        ai.spawnParticle = CreatureEffects.Spawn(root, new Vector3(0f, 0.05f - look.Hover, 0f), look.SpawnTint);
        return root;
    }

    /// <summary>A part of a creature's body: a mesh at a place, size and turn below <paramref name="parent"/>.</summary>
    public static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material material, Vector3 at, Vector3 size, Vector3 euler = default, bool shadow = false)
    {
        var go = parent.gameObject.AddChild(name, at);
        go.transform.localScale = size;
        if (euler != default) go.transform.localRotation = QuaternionEx.Euler(euler.X, euler.Y, euler.Z);
        var r = go.AddMesh(mesh, material);
        r.castShadows = shadow;
        return r;
    }

    /// <summary>An empty joint below <paramref name="parent"/>, turned by <paramref name="euler"/> degrees.</summary>
    public static Transform Joint(Transform parent, string name, Vector3 at, Vector3 euler = default)
    {
        var go = parent.gameObject.AddChild(name, at);
        if (euler != default) go.transform.localRotation = QuaternionEx.Euler(euler.X, euler.Y, euler.Z);
        return go.transform;
    }

    /// <summary>A lit material; a glow adds emission of its own colour.</summary>
    public static Material Lit(string name, Color color, float glow = 0f)
    {
        var m = new Material(ShaderKind.Lit, color) { name = name };
        if (glow > 0f) m.SetColor(Material.EmissionColorId, new Color(color.r * glow, color.g * glow, color.b * glow, 1f));
        return m;
    }

    /// <summary>The see-through membrane of wings.</summary>
    public static Material Wing(string name, Color color) => new(ShaderKind.LitTransparent, color) { name = name };

    /// <summary>The dull grey a dead creature's body turns.</summary>
    public static Material Grey(string name) => new(ShaderKind.Lit, new Color(0.45f, 0.45f, 0.47f)) { name = name };
}
