/// <summary>
/// Showcase of the animator: a jointed figure (hips, body, head, two arms, two legs, each pivoting at its joint)
/// that stands and breathes, then walks on the spot, cross-fading between the two every few seconds; each footfall
/// is an animation event that kicks up a puff of dust. The parts are plain objects: their meshes (boxes hanging
/// from each joint, sizes in <see cref="AnimationDemoRig"/>) are attached by the renderer's content.
/// </summary>
internal static class AnimationDemo
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(2.2f, 1.9f, -3.1f);
        cam.transform.LookAt(new Vector3(0f, 1f, 0f));

        var figure = AnimationDemoRig.BuildFigure("Figure");
        DemoDressing.DressFigure(figure, new Color(0.35f, 0.6f, 0.95f));
        DemoDressing.Ground(8f, ScenePieces.MudGrass);
        ScenePieces.Sun();
        var dust = figure.transform.Find("Dust").GetComponent<ParticleSystem>();

        var animator = figure.AddComponent<Animator>();
        animator.controller = AnimationDemoRig.Controller();
        var walker = figure.AddComponent<DemoWalker>();
        walker.animator = animator;
        walker.dust = dust;
    }
}

/// <summary>The demo figure, its clips and its controller.</summary>
internal static class AnimationDemoRig
{
    // Part sizes (width, height, depth) in metres; each part's pivot is its joint, its box hangs below it
    // (the body and head sit above theirs).
    public static readonly Vector3 HipsSize = new(0.36f, 0.18f, 0.2f);
    public static readonly Vector3 BodySize = new(0.42f, 0.55f, 0.24f);
    public static readonly Vector3 HeadSize = new(0.26f, 0.28f, 0.26f);
    public static readonly Vector3 ArmSize = new(0.12f, 0.58f, 0.12f);
    public static readonly Vector3 LegSize = new(0.15f, 0.9f, 0.15f);

    public static GameObject BuildFigure(string name)
    {
        var figure = new GameObject(name);
        var hips = figure.AddChild("Hips", new Vector3(0f, 0.95f, 0f));
        var body = hips.AddChild("Body", new Vector3(0f, 0.05f, 0f));
        body.AddChild("Head", new Vector3(0f, 0.6f, 0f));
        body.AddChild("ArmL", new Vector3(-0.28f, 0.52f, 0f));
        body.AddChild("ArmR", new Vector3(0.28f, 0.52f, 0f));
        hips.AddChild("LegL", new Vector3(-0.1f, -0.05f, 0f));
        hips.AddChild("LegR", new Vector3(0.1f, -0.05f, 0f));

        var dust = figure.AddChild("Dust", new Vector3(0f, 0.05f, 0f)).AddComponent<ParticleSystem>();
        dust.main.playOnAwake = false;
        dust.main.loop = false;
        dust.main.startLifetime = new MinMaxCurve(0.4f, 0.7f);
        dust.main.startSpeed = new MinMaxCurve(0.4f, 0.9f);
        dust.main.startSize = new MinMaxCurve(0.12f, 0.22f);
        dust.main.startColor = new Color(0.75f, 0.65f, 0.5f, 0.8f);
        dust.main.simulationSpace = ParticleSystemSimulationSpace.World;
        dust.main.maxParticles = 64;
        dust.emission.rateOverTime = 0f;
        dust.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        dust.shape.radius = 0.15f;
        dust.shape.rotation = new Vector3(-90f, 0f, 0f);
        dust.sizeOverLifetime.enabled = true;
        dust.sizeOverLifetime.size = AnimationCurve.Linear(0f, 1f, 1f, 1.8f);
        dust.colorOverLifetime.enabled = true;
        dust.colorOverLifetime.color.SetKeys(
            new[] { new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        return figure;
    }

    /// <summary>A smooth curve through values evenly spaced over <paramref name="length"/> seconds; it loops cleanly
    /// when the first and last values match.</summary>
    private static AnimationCurve Cycle(float length, params float[] values)
    {
        var c = new AnimationCurve();
        for (int i = 0; i < values.Length; i++) c.AddKey(length * i / (values.Length - 1), values[i]);
        return c;
    }

    public static AnimationClip Walk()
    {
        var clip = new AnimationClip("Walk", loop: true) { length = 1f };
        clip.SetCurve("Hips/LegL", ClipProperty.LocalEulerX, Cycle(1f, 0f, -30f, 0f, 30f, 0f));
        clip.SetCurve("Hips/LegR", ClipProperty.LocalEulerX, Cycle(1f, 0f, 30f, 0f, -30f, 0f));
        clip.SetCurve("Hips/Body/ArmL", ClipProperty.LocalEulerX, Cycle(1f, 0f, 25f, 0f, -25f, 0f));
        clip.SetCurve("Hips/Body/ArmR", ClipProperty.LocalEulerX, Cycle(1f, 0f, -25f, 0f, 25f, 0f));
        clip.SetCurve("Hips", ClipProperty.LocalPositionY, Cycle(1f, 0.95f, 0.9f, 0.95f, 0.9f, 0.95f));
        clip.SetCurve("Hips/Body", ClipProperty.LocalEulerY, Cycle(1f, 0f, 6f, 0f, -6f, 0f));
        clip.SetCurve("Hips/Body/Head", ClipProperty.LocalEulerY, Cycle(1f, 0f, -4f, 0f, 4f, 0f));
        // Feet meet the ground where the legs cross.
        clip.AddEvent(new AnimationEvent(0.5f, nameof(DemoWalker.Footfall)) { intParameter = 0 });
        clip.AddEvent(new AnimationEvent(0f, nameof(DemoWalker.Footfall)) { intParameter = 1 });
        return clip;
    }

    public static AnimationClip Idle()
    {
        var clip = new AnimationClip("Idle", loop: true) { length = 2f };
        var breathe = AnimationCurve.EaseInOut(0f, 1f, 1f, 1.03f);
        breathe.AddKey(new Keyframe(2f, 1f));
        clip.SetCurve("Hips/Body", ClipProperty.LocalScaleY, breathe);
        clip.SetCurve("Hips/Body/ArmL", ClipProperty.LocalEulerZ, Cycle(2f, -6f, -9f, -6f));
        clip.SetCurve("Hips/Body/ArmR", ClipProperty.LocalEulerZ, Cycle(2f, 6f, 9f, 6f));
        clip.SetCurve("Hips/Body/Head", ClipProperty.LocalEulerX, Cycle(2f, 0f, 4f, 0f));
        return clip;
    }

    public static AnimatorController Controller()
    {
        var ctrl = new AnimatorController("Figure");
        ctrl.AddBool("walk");
        var idle = ctrl.AddState("Idle", Idle());
        var walk = ctrl.AddState("Walk", Walk());
        idle.AddTransition(walk).When("walk").WithDuration(0.25f);
        walk.AddTransition(idle).When("walk", false).WithDuration(0.25f);
        return ctrl;
    }
}

/// <summary>Switches the demo figure between standing and walking, turns it slowly, and receives its footfalls.</summary>
internal sealed class DemoWalker : Behaviour
{
    public Animator animator;
    public ParticleSystem dust;
    public float switchSeconds = 3f;
    public float turnDegreesPerSecond = 20f;

    private float _t;
    private Transform _legL, _legR;

    /// <summary>Number of footfall events received.</summary>
    public int steps;

    public override void Start()
    {
        _legL = transform.Find("Hips/LegL");
        _legR = transform.Find("Hips/LegR");
        animator.SetBool("walk", true);
    }

    public override void Update()
    {
        transform.Rotate(new Vector3(0f, turnDegreesPerSecond * Time.deltaTime, 0f));
        _t += Time.deltaTime;
        if (_t < switchSeconds) return;
        _t = 0f;
        animator.SetBool("walk", !animator.GetBool("walk"));
    }

    /// <summary>Animation event of the walk clip (0 left foot, 1 right foot).</summary>
    public void Footfall(int foot)
    {
        steps++;
        var leg = foot == 0 ? _legL : _legR;
        if (dust == null || leg == null) return;
        var p = leg.position;
        dust.transform.position = new Vector3(p.X, 0.05f, p.Z);
        dust.Emit(8);
    }
}
