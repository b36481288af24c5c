using Platform;

/// <summary>
/// Showcase of the cameras: a follow rig and a top-down rig swapped on a timer (so blends can be seen), a second
/// camera that clears only depth and draws an overlay badge over the world, a third in an inset corner, and fog.
/// A red pillar stands at +X and a blue one at −X, so a correct picture shows red on the right.
/// </summary>
internal static class CameraDemo
{
    public const int OverlayLayer = 8;

    public static void Build()
    {
        // Paced frames keep the timer's blends at predictable frame numbers for screenshots.
        Application.targetFrameRate = 60;
        ScenePieces.ResetPalette();
        ScenePieces.SoftDayFog(18f, 70f);
        ScenePieces.Sun();
        ScenePieces.Island(22f);
        ScenePieces.LifeSphere(new Vector3(0f, 0f, 9f), 8f);
        ScenePieces.Tree(new Vector3(-8f, 0f, 12f));
        ScenePieces.Tree(new Vector3(9f, 0f, 15f), 1.2f);
        ScenePieces.Rock(new Vector3(-3f, 0f, -6f), 1.1f, 4);

        var red = new Material(ShaderKind.Lit, new Color(0.92f, 0.12f, 0.1f)) { name = "Red" };
        var blue = new Material(ShaderKind.Lit, new Color(0.12f, 0.25f, 0.95f)) { name = "Blue" };
        ScenePieces.Prop("+X marker", Meshes.Box, red, new Vector3(5f, 1.5f, 0f), new Vector3(1.2f, 3f, 1.2f), true);
        ScenePieces.Prop("-X marker", Meshes.LowPolyCylinder(8), blue, new Vector3(-5f, 1.5f, 0f), new Vector3(1.2f, 3f, 1.2f), true);

        var walker = ScenePieces.Character("Walker", new Vector3(0f, 0f, -3f), new Color(1f, 0.6f, 0.2f));
        walker.AddComponent<CameraDemoWalker>();

        // A hedge between the camera and the walker, cut away around the walker by the culling sphere.
        var hedgeMat = new Material(ShaderKind.Lit, new Color(0.3f, 0.58f, 0.32f)) { name = "Hedge" };
        var hedge = ScenePieces.Prop("Hedge", Meshes.RoundedBox(0.15f), hedgeMat, new Vector3(0f, 1.1f, -2.8f), new Vector3(5f, 2.2f, 0.8f), true);
        var cut = hedge.AddComponent<DemoCuller>();
        cut.culler = walker.transform;
        cut.radius = 4f;

        var main = new GameObject("Main Camera") { tag = "MainCamera" };
        var mainCam = main.AddComponent<Camera>();
        mainCam.clearFlags = CameraClearFlags.Skybox;
        mainCam.cullingMask = ~(1 << OverlayLayer);
        main.AddComponent<CameraBrain>();

        var follow = new GameObject("Follow Rig").AddComponent<VirtualCamera>();
        follow.Follow = walker.transform;
        follow.rig = CameraRig.FollowBehind;
        follow.distance = 16f;
        follow.priority = 10;

        var topGo = new GameObject("Top-down Rig");
        var top = topGo.AddComponent<VirtualCamera>();
        top.Follow = walker.transform;
        top.rig = CameraRig.TopDown;
        top.distance = 24f;
        top.fieldOfView = 50f;
        top.priority = 20;
        topGo.SetActive(false);

        var director = new GameObject("Camera Director").AddComponent<CameraDemoDirector>();
        director.topDown = topGo;

        // Overlay: a depth-only camera over the main one that sees only the badge layer.
        var overlay = new GameObject("Overlay Camera");
        var overlayCam = overlay.AddComponent<Camera>();
        overlayCam.depth = 1f;
        overlayCam.clearFlags = CameraClearFlags.Depth;
        overlayCam.cullingMask = 1 << OverlayLayer;
        overlayCam.fieldOfView = 40f;
        overlay.transform.position = new Vector3(0f, 100f, 0f);
        var gold = new Material(ShaderKind.Lit, new Color(1f, 0.78f, 0.2f)) { name = "Gold" };
        gold.SetColor("_EmissionColor", new Color(0.25f, 0.18f, 0.02f));
        var badge = ScenePieces.Prop("Badge", Meshes.RoundedBox(0.25f), gold, new Vector3(1.5f, 3.3f, 12f) + overlay.transform.position, new Vector3(1f, 1f, 0.35f));
        badge.layer = OverlayLayer;
        badge.AddComponent<DemoSpinner>();

        // Inset: a third camera with its own background in the top-left corner, looking straight down.
        var inset = new GameObject("Inset Camera");
        var insetCam = inset.AddComponent<Camera>();
        insetCam.depth = 2f;
        insetCam.clearFlags = CameraClearFlags.SolidColor;
        insetCam.backgroundColor = new Color(0.2f, 0.3f, 0.4f);
        insetCam.viewportRect = new Vector4(0.03f, 0.02f, 0.34f, 0.19f);
        insetCam.cullingMask = ~(1 << OverlayLayer);
        insetCam.fieldOfView = 70f;
        inset.transform.position = new Vector3(0f, 30f, 2f);
        inset.transform.rotation = QuaternionEx.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
    }
}

/// <summary>Walks the demo character back and forth along z so the rigs have something to follow.</summary>
internal sealed class CameraDemoWalker : Behaviour
{
    public float speed = 2.5f;
    public float span = 4f;
    private float _t;

    public override void Update()
    {
        _t += Time.deltaTime * speed / span;
        float z = MathF.Sin(_t) * span;
        float dz = MathF.Cos(_t);
        transform.position = new Vector3(0f, 0f, z - 1f);
        transform.rotation = QuaternionEx.LookRotation(new Vector3(0f, 0f, dz >= 0f ? 1f : -1f));
    }
}

/// <summary>Feeds its renderer's shared material the culling sphere around the walker every frame.</summary>
internal sealed class DemoCuller : Behaviour
{
    public Transform culler;
    public float radius = 2f;

    public override void LateUpdate()
    {
        var r = GetComponent<Renderer>();
        if (culler == null || r == null) return;
        var p = culler.position + new Vector3(0f, 1f, 0f);
        r.sharedMaterial.SetVector(Material.CullerParamsId, new Vector4(p, radius));
    }
}

/// <summary>Turns the overlay badge so its lighting changes.</summary>
internal sealed class DemoSpinner : Behaviour
{
    public override void Update() => transform.Rotate(new Vector3(0f, 90f * Time.deltaTime, 0f));
}

/// <summary>Shows the top-down rig from 1 s to 3 s of every 4 s; the brain blends each switch.</summary>
internal sealed class CameraDemoDirector : Behaviour
{
    public GameObject topDown;
    public float period = 4f;
    public float topDownFrom = 1f, topDownUntil = 3f;

    public override void Update()
    {
        float phase = Time.time % period;
        bool want = phase >= topDownFrom && phase < topDownUntil;
        if (topDown != null && topDown.activeSelf != want) topDown.SetActive(want);
    }
}
