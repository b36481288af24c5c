/// <summary>
/// Marks the scene's on-screen joystick: one per scene, remembering the joystick's rectangle and its knob. The
/// joystick control itself (touches to a direction) is the platform's.
/// </summary>
public class FloatingJoy : Behaviour
{
    public RectTransform RectTransform;

    /// <summary>The knob; set by the scene.</summary>
    public RectTransform Knob;

    public static FloatingJoy Instance { get; private set; }

    public override void Awake()
    {
        if (Instance != null && Instance != this) Destroy(this);
        else Instance = this;
        RectTransform = GetComponent<RectTransform>();
    }

    internal static void ClearStatics() => Instance = null;
}
