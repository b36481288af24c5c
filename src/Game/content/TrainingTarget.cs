/// <summary>
/// A training dummy standing in for a creature: a padded target on a post, tagged "Enemy" on the creature layer,
/// with a capsule collider and a kinematic body (so blades and projectiles meet it), health with a bar and level
/// label, a wobble when hit and a fall when killed. It never attacks. Its pivot stands
/// <see cref="PivotHeight"/> above the ground: projectiles aim at a target's height plus its height again, which puts
/// their aim on the padded body.
/// </summary>
public static class TrainingTarget
{
    public const float PivotHeight = 0.5f;
    public const int Health = 60;

    public static readonly Prefab Template = new("Training Target", Build);

    /// <summary>A new target standing on the ground at <paramref name="ground"/>.</summary>
    public static GameObject Spawn(Vector3 ground, Transform parent = null)
    {
        var go = Object.Instantiate(Template, ground + new Vector3(0f, PivotHeight, 0f), Quaternion.Identity);
        if (parent != null) go.transform.SetParent(parent, true);
        return go;
    }

    public static GameObject Build()
    {
        var root = new GameObject("Training Target") { tag = "Enemy", layer = GameLayers.Enemy };
        root.transform.position = new Vector3(0f, PivotHeight, 0f);

        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, 0.9f - PivotHeight, 0f);
        capsule.radius = 0.6f;
        capsule.height = 1.8f;
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;

        var padding = new Material(ShaderKind.Lit, new Color(0.93f, 0.84f, 0.62f)) { name = "DummyPadding" };
        var grey = new Material(ShaderKind.Lit, new Color(0.5f, 0.5f, 0.52f)) { name = "DummyGrey" };
        var wood = new Material(ShaderKind.Lit, new Color(0.52f, 0.35f, 0.22f)) { name = "DummyWood" };
        var red = new Material(ShaderKind.Lit, new Color(0.86f, 0.2f, 0.18f)) { name = "DummyRed" };
        var white = new Material(ShaderKind.Lit, new Color(0.97f, 0.95f, 0.9f)) { name = "DummyWhite" };

        // Everything visible sways about the foot of the post.
        var sway = root.AddChild("Sway", new Vector3(0f, -PivotHeight, 0f));
        var t = sway.transform;
        ScenePieces.Prop("Base", Meshes.LowPolyCylinder(8), wood, new Vector3(0, 0.05f, 0), new Vector3(0.7f, 0.1f, 0.7f), true, t);
        ScenePieces.Prop("Post", Meshes.LowPolyCylinder(6), wood, new Vector3(0, 0.4f, 0), new Vector3(0.12f, 0.8f, 0.12f), true, t);
        var body = ScenePieces.Prop("Body", Meshes.Capsule, padding, new Vector3(0, 1.05f, 0), new Vector3(0.8f, 0.42f, 0.6f), true, t);
        ScenePieces.Prop("Head", Meshes.Sphere, padding, new Vector3(0, 1.72f, 0), new Vector3(0.42f, 0.42f, 0.42f), true, t);
        ScenePieces.Prop("Arms", Meshes.Cylinder, wood, new Vector3(0, 1.28f, 0), new Vector3(0.1f, 1.25f, 0.1f), true, t)
            .transform.localRotation = QuaternionEx.Euler(0f, 0f, 90f);
        ScenePieces.Prop("RingOuter", Meshes.Cylinder, red, new Vector3(0, 1.08f, 0.27f), new Vector3(0.46f, 0.03f, 0.46f), false, t)
            .transform.localRotation = QuaternionEx.Euler(90f, 0f, 0f);
        ScenePieces.Prop("RingInner", Meshes.Cylinder, white, new Vector3(0, 1.08f, 0.29f), new Vector3(0.3f, 0.03f, 0.3f), false, t)
            .transform.localRotation = QuaternionEx.Euler(90f, 0f, 0f);
        ScenePieces.Prop("Bullseye", Meshes.Cylinder, red, new Vector3(0, 1.08f, 0.31f), new Vector3(0.13f, 0.03f, 0.13f), false, t)
            .transform.localRotation = QuaternionEx.Euler(90f, 0f, 0f);

        var animator = root.AddComponent<Animator>();
        animator.controller = Controller();
        root.AddComponent<AnimationController>().animator = animator;

        var slot = root.AddChild("HealthBarSlot", new Vector3(0f, 1.75f, 0f));
        var bar = HealthBar.Build(slot.transform, HealthBar.EnemyFill, withBossMarker: true);
        bar.canvas.SetActive(false);

        var health = root.AddComponent<DamageHandler>();
        health.maxHealth = Health;
        health.currentHealth = Health;
        health.canvas = bar.canvas;
        health.fillImg = bar.fill;
        health.levelText = bar.level;
        health.bossImage = bar.boss;
        health.isPlayer = false;
        health.bloodScale = new Vector3(0.8f, 0.8f, 0.8f);
        health.meshRenderer = body.GetComponent<MeshRenderer>();
        health.baseMat = padding;
        health.greyMat = grey;
        health.flameVFX = CombatEffects.Burning(root, new Vector3(0f, 0.5f, 0f), 0.45f);
        return root;
    }

    /// <summary>Idle sway, a wobble when hit and a fall backwards when killed.</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Training Target");
        c.AddBool("walk");
        c.AddBool("dead");
        c.AddTrigger("Hit");

        var idle = new AnimationClip("idle", loop: true) { length = 3f };
        idle.SetCurve("Sway", ClipProperty.LocalEulerZ, Keys(0f, 0f, 0.75f, 1.5f, 1.5f, 0f, 2.25f, -1.5f, 3f, 0f));
        var hit = new AnimationClip("Hit") { length = 0.5f };
        hit.SetCurve("Sway", ClipProperty.LocalEulerX, Keys(0f, 0f, 0.07f, -14f, 0.2f, 8f, 0.33f, -3f, 0.5f, 0f));
        var dead = new AnimationClip("dead") { length = 0.6f };
        dead.SetCurve("Sway", ClipProperty.LocalEulerX, Keys(0f, 0f, 0.45f, -84f, 0.52f, -78f, 0.6f, -80f));

        var idleState = c.AddState("idle", idle);
        var hitState = c.AddState("Hit", hit);
        var deadState = c.AddState("dead", dead);
        c.defaultState = idleState;
        c.AddAnyStateTransition(deadState).When("dead").WithDuration(0.05f);
        // Every hit starts the wobble over, also during the last one.
        c.AddAnyStateTransition(hitState).When("Hit").When("dead", false).WithDuration(0.03f).canTransitionToSelf = true;
        hitState.AddTransition(idleState).AfterExitTime(0.95f).WithDuration(0.1f);
        return c;
    }

    private static AnimationCurve Keys(params float[] timeValue)
    {
        var c = new AnimationCurve();
        for (int i = 0; i + 1 < timeValue.Length; i += 2) c.AddKey(timeValue[i], timeValue[i + 1]);
        return c;
    }
}
