/// <summary>
/// The player: a small round-headed robot built from procedural parts, tagged "Player", with its character mover,
/// movement, animator and animation components.
/// <para>Layout. Everything that plays or hears animation sits on the root object: the <see cref="Animator"/>
/// (which calls an event's method on every component of its own object), the <see cref="AnimationController"/>,
/// the <see cref="playerModelController"/>, and the combat components added to the template — the
/// <c>WeaponController</c> (the animation component reads its player flag; the controller turns the root toward its
/// target), the <c>WeaponManager</c> and the health component. The root is also <see cref="PlayerScript.model"/>,
/// so joystick turning and target turning act on one heading. The visible parts hang below
/// <see cref="RigName"/>; clips animate only those, never the root.</para>
/// <para>Slots for combat: the hand socket <see cref="HandSocketPath"/> (its +Z points out of the fist along the
/// arm, which is the aim direction while a shot pose raises the arm; its +Y is the back of the hand) takes the
/// weapon models; the empty child <see cref="HealthBarSlotName"/> above the head takes the world-space health bar
/// with its level label (it turns with the root, so the bar has to face the camera by itself). Combat adds its pieces in
/// one more step of <see cref="Build"/>.</para>
/// </summary>
public static class PlayerTemplate
{
    public const string RigName = "Robot";
    public const string HandSocketName = "WeaponSocket";
    public const string HandSocketPath = RigName + "/Hips/Body/ArmR/HandR/" + HandSocketName;
    public const string HealthBarSlotName = "HealthBarSlot";

    /// <summary>Standing height of the robot in metres (the top of the head; the antenna tip is above it).</summary>
    public const float Height = 1.8f;

    public static readonly Prefab Template = new("Player", Build);

    public static GameObject Build()
    {
        var root = new GameObject("Player") { tag = "Player" };
        BuildBody(root);
        BuildMover(root);
        BuildAnimator(root);
        BuildMovement(root);
        BuildSlots(root);
        BuildBubble(root);
        PlayerCombat.Attach(root);
        return root;
    }

    /// <summary>The robot's parts, each pivoting at its joint (hips, legs, body, head, arms, hands).</summary>
    public static Transform BuildBody(GameObject root)
    {
        var shell = new Material(ShaderKind.Lit, new Color(0.96f, 0.94f, 0.89f)) { name = "RobotShell" };
        var accent = new Material(ShaderKind.Lit, new Color(1f, 0.56f, 0.16f)) { name = "RobotAccent" };
        var joint = new Material(ShaderKind.Lit, new Color(0.27f, 0.3f, 0.36f)) { name = "RobotJoint" };
        var visor = new Material(ShaderKind.Lit, new Color(0.08f, 0.11f, 0.18f)) { name = "RobotVisor" };
        var glow = new Material(ShaderKind.Lit, new Color(0.45f, 0.95f, 1f)) { name = "RobotGlow" };
        glow.SetColor(Material.EmissionColorId, new Color(0.35f, 0.8f, 0.9f));

        var rig = root.AddChild(RigName);
        var hips = rig.AddChild("Hips", new Vector3(0f, 0.6f, 0f));
        Part(hips, "Pelvis", Meshes.RoundedBox(0.3f), joint, Vector3.Zero, new Vector3(0.46f, 0.18f, 0.34f));
        Leg(hips, "L", -1f, joint, accent);
        Leg(hips, "R", 1f, joint, accent);

        var body = hips.AddChild("Body", new Vector3(0f, 0.06f, 0f));
        Part(body, "Torso", Meshes.RoundedBox(0.3f), shell, new Vector3(0f, 0.3f, 0f), new Vector3(0.66f, 0.58f, 0.5f), shadow: true);
        Part(body, "Belt", Meshes.RoundedBox(0.3f), accent, new Vector3(0f, 0.08f, 0f), new Vector3(0.69f, 0.12f, 0.53f));
        Part(body, "ChestLight", Meshes.RoundedBox(0.3f), glow, new Vector3(0f, 0.37f, 0.25f), new Vector3(0.2f, 0.12f, 0.04f));
        Part(body, "Backpack", Meshes.RoundedBox(0.3f), accent, new Vector3(0f, 0.33f, -0.29f), new Vector3(0.42f, 0.38f, 0.16f));

        var head = body.AddChild("Head", new Vector3(0f, 0.58f, 0f));
        Part(head, "Neck", Meshes.Cylinder, joint, new Vector3(0f, 0.03f, 0f), new Vector3(0.2f, 0.1f, 0.2f));
        Part(head, "Skull", Meshes.RoundedBox(0.3f), shell, new Vector3(0f, 0.31f, 0f), new Vector3(0.74f, 0.54f, 0.62f));
        Part(head, "Visor", Meshes.RoundedBox(0.3f), visor, new Vector3(0f, 0.3f, 0.3f), new Vector3(0.6f, 0.32f, 0.06f));
        Part(head, "EyeL", Meshes.Sphere, glow, new Vector3(-0.13f, 0.31f, 0.33f), new Vector3(0.13f, 0.14f, 0.05f));
        Part(head, "EyeR", Meshes.Sphere, glow, new Vector3(0.13f, 0.31f, 0.33f), new Vector3(0.13f, 0.14f, 0.05f));
        Part(head, "EarL", Meshes.Cylinder, accent, new Vector3(-0.39f, 0.3f, 0f), new Vector3(0.16f, 0.06f, 0.16f), QuaternionEx.Euler(0f, 0f, 90f));
        Part(head, "EarR", Meshes.Cylinder, accent, new Vector3(0.39f, 0.3f, 0f), new Vector3(0.16f, 0.06f, 0.16f), QuaternionEx.Euler(0f, 0f, 90f));
        Part(head, "Antenna", Meshes.Cylinder, joint, new Vector3(0f, 0.64f, 0f), new Vector3(0.035f, 0.18f, 0.035f));
        Part(head, "AntennaTip", Meshes.Sphere, accent, new Vector3(0f, 0.75f, 0f), new Vector3(0.1f, 0.1f, 0.1f));

        Arm(body, "L", -1f, shell, accent, joint);
        var handR = Arm(body, "R", 1f, shell, accent, joint);
        var socket = handR.AddChild(HandSocketName, new Vector3(0f, -0.05f, 0f));
        socket.transform.localRotation = QuaternionEx.Euler(90f, 0f, 0f);
        return rig.transform;
    }

    private static void Leg(GameObject hips, string side, float sign, Material joint, Material accent)
    {
        var leg = hips.AddChild("Leg" + side, new Vector3(0.14f * sign, -0.04f, 0f));
        Part(leg, "Thigh", Meshes.Capsule, joint, new Vector3(0f, -0.22f, 0f), new Vector3(0.17f, 0.2f, 0.17f));
        var foot = leg.AddChild("Foot" + side, new Vector3(0f, -0.47f, 0.04f));
        Part(foot, "Boot", Meshes.RoundedBox(0.3f), accent, Vector3.Zero, new Vector3(0.22f, 0.14f, 0.32f), shadow: true);
    }

    private static GameObject Arm(GameObject body, string side, float sign, Material shell, Material accent, Material joint)
    {
        var arm = body.AddChild("Arm" + side, new Vector3(0.43f * sign, 0.46f, 0f));
        Part(arm, "Shoulder", Meshes.Sphere, accent, Vector3.Zero, new Vector3(0.22f, 0.22f, 0.22f));
        Part(arm, "UpperArm", Meshes.Capsule, shell, new Vector3(0f, -0.2f, 0f), new Vector3(0.15f, 0.16f, 0.15f));
        var hand = arm.AddChild("Hand" + side, new Vector3(0f, -0.42f, 0f));
        Part(hand, "Fist", Meshes.Sphere, joint, Vector3.Zero, new Vector3(0.17f, 0.17f, 0.17f));
        return hand;
    }

    // Each caster gets a contact shadow of its own; the boots and the torso give a soft, readable one.
    private static void Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 at, Vector3 size, Quaternion? rotation = null, bool shadow = false)
    {
        var go = parent.AddChild(name, at);
        go.transform.localScale = size;
        if (rotation.HasValue) go.transform.localRotation = rotation.Value;
        go.AddMesh(mesh, material).castShadows = shadow;
    }

    /// <summary>The character mover: an upright capsule as tall as the robot, standing on the ground.</summary>
    public static CharacterController BuildMover(GameObject root)
    {
        var cc = root.AddComponent<CharacterController>();
        cc.radius = 0.4f;
        cc.height = 1.8f;
        cc.center = new Vector3(0f, 0.9f, 0f);
        return cc;
    }

    /// <summary>The animator with the robot's state graph, and the components that drive it and hear its events.</summary>
    public static Animator BuildAnimator(GameObject root)
    {
        var animator = root.AddComponent<Animator>();
        animator.controller = PlayerAnimator.BuildController();
        root.AddComponent<AnimationController>().animator = animator;
        root.AddComponent<playerModelController>();
        return animator;
    }

    /// <summary>Joystick movement; the root is the turned model.</summary>
    public static PlayerScript BuildMovement(GameObject root)
    {
        var move = root.AddComponent<PlayerScript>();
        move.characterController = root.GetComponent<CharacterController>();
        move.model = root.transform;
        return move;
    }

    /// <summary>Name of the player's own air bubble, which shrinks as the oxygen meter runs down.</summary>
    public const string BubbleName = "Bubble";

    /// <summary>A faint translucent bubble around the robot; the oxygen meter scales it.</summary>
    public static GameObject BuildBubble(GameObject root)
    {
        var glass = new Material(ShaderKind.SphereFresnel, new Color(0.55f, 0.92f, 1f, 0.22f)) { name = "PlayerBubble" };
        var bubble = root.AddChild(BubbleName, new Vector3(0f, 1f, 0f));
        bubble.transform.localScale = new Vector3(2.5f, 2.5f, 2.5f);
        var r = bubble.AddMesh(Meshes.Sphere, glass);
        r.sortingOrder = 2;
        return bubble;
    }

    /// <summary>The empty places combat fills: the health bar's anchor above the head.</summary>
    public static void BuildSlots(GameObject root) => root.AddChild(HealthBarSlotName, new Vector3(0f, 2.35f, 0f));
}
