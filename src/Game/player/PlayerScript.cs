/// <summary>
/// Walks the player under the on-screen joystick: the deflection becomes a smoothed unit direction in the ground
/// plane, the model turns toward the joystick and the character mover moves at a constant speed. The joystick is
/// read always; turning and moving happen only while a level is played and <see cref="canPlayerMove"/> is set.
/// Keys, the gamepad stick and the host's steering drive the same path as a held pointer.
/// </summary>
public class PlayerScript : Behaviour
{
    public bool canPlayerMove = true;
    public float moveSpeed = 5f;
    public float rotateSpeed = 5f;
    public float joystickControlSpeed = 1f;
    public CharacterController characterController;

    /// <summary>The visual model, turned toward the joystick through its local rotation.</summary>
    public Transform model;

    private Vector3 dir;

    /// <summary>A unit vector in the ground plane while walking, zero at rest.</summary>
    public Vector3 moveDir;

    /// <summary>The on-screen joystick. Without one (showcases, tests) keys, stick and host steering still steer.</summary>
    public FloatingJoystick joystick;

    public GameObject joystickBackground;
    public bool canRotate = true;
    public Vector2 zClamp = new(-50f, 22f);
    public Vector2 xClamp = new(-50f, 50f);

    public static PlayerScript Instance;

    private AnimationController animController;
#pragma warning disable CS0169 // carried for the scene, read by nothing
    private float startTimer;
#pragma warning restore CS0169

    private bool _steeringLastFrame;

    public override void Awake() => Instance = this;

    // The character animation component that hears walk and stop is the one on this object.
    public override void Start() => animController = GetComponent<AnimationController>();

    public void StopPlayerMovement() => canPlayerMove = false;

    public void StartPlayerMovement() => canPlayerMove = true;

    public void GoBack() => moveDir = -moveDir;

    public override void Update()
    {
        bool steering = ReadSteering(out var stick);
        bool released = _steeringLastFrame && !steering;
        _steeringLastFrame = steering;

        if (steering)
        {
            dir = new Vector3(stick.X, 0f, stick.Y);
            if (dir.Length() > 0.1f)
            {
                var n = dir.Normalized();
                float t = Mathf.Clamp01(Time.deltaTime * joystickControlSpeed);
                moveDir = (moveDir + (n - moveDir) * t).Normalized();
                animController.Move();
            }
        }
        if (released)
        {
            moveDir = Vector3.Zero;
            animController.MoveStop();
        }

        if (!SA.IsGame || !canPlayerMove) return;

        // A joystick never deflected has no direction to look along; the model keeps its heading.
        if (canRotate && dir != Vector3.Zero)
        {
            var look = QuaternionEx.LookRotation(dir, Vector3.UnitY);
            model.localRotation = Quaternion.Lerp(model.localRotation, look, Mathf.Clamp01(Time.deltaTime * rotateSpeed));
        }
        characterController.Move(moveDir * moveSpeed * Time.deltaTime);
    }

    /// <summary>
    /// Whether the player steers this frame, and the joystick direction (x right, y up the screen). Steering is the
    /// primary pointer held, or keys, the gamepad stick or the host giving a direction; the joystick reads all of
    /// them into its direction, and they win over the pointer while non-zero.
    /// </summary>
    private bool ReadSteering(out Vector2 direction)
    {
        if (joystick != null)
        {
            direction = joystick.Direction;
            return Input.GetMouseButton(0) || joystick.isPressed;
        }
        var steer = Input.hostSteer;
        direction = steer.HasValue && steer.Value != Vector2.Zero ? steer.Value : Input.KeyboardAndPadDirection();
        return Input.GetMouseButton(0) || direction != Vector2.Zero;
    }

    internal static void ClearStatics() => Instance = null;
}
