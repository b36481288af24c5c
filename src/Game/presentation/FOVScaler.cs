/// <summary>
/// Keeps the view of the portrait design frame: on screens narrower than 9:16 the horizontal angle of the design
/// frame is kept (more is seen above and below, nothing is cut at the sides); on wider screens the vertical one.
/// On a rig of the virtual camera system the angle also goes to the rig's lens, which the brain puts on the
/// camera every frame.
/// </summary>
public class FOVScaler : Behaviour
{
    private Camera cam;
    public bool isVirtualCamera;
    public bool updateInEditor;

    /// <summary>Horizontal angle of the design frame, in degrees: 60° vertical at 9:16.</summary>
    public float defaultFOV = 35.98339f;
    private float defaultAspect = 0.5625f;

    public override void Start() => Begin();

    public void OnValidate() => Begin();

    public override void Update()
    {
        if (updateInEditor && !isVirtualCamera) FitCamera();
    }

    private void Begin()
    {
        cam = Camera.main;
        if (!isVirtualCamera) FitCamera();
    }

    /// <summary>The vertical angle, in degrees, that a horizontal angle of <paramref name="horizontalFov"/> has at the
    /// aspect, with aspects wider than the design frame treated as the design frame.</summary>
    public static float VerticalFov(float horizontalFov, float aspect, float designAspect)
    {
        float a = aspect > designAspect ? designAspect : aspect;
        return 2f * MathF.Atan(MathF.Tan(horizontalFov * Mathf.Deg2Rad * 0.5f) / a) * Mathf.Rad2Deg;
    }

    private void FitCamera()
    {
        if (cam == null) return;
        float fov = VerticalFov(defaultFOV, cam.aspect, defaultAspect);
        cam.fieldOfView = fov;
        var rig = GetComponent<VirtualCamera>();
        if (rig != null) rig.fieldOfView = fov;
    }
}
