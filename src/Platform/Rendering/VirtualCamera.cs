using System.Numerics;

namespace Platform;

/// <summary>How a virtual camera places itself around its targets.</summary>
public enum CameraRig
{
    /// <summary>Behind and above the Follow target, looking down at <see cref="VirtualCamera.pitch"/> degrees.</summary>
    FollowBehind,
    /// <summary>Straight above the Follow target, looking down, with world +Z at the top of the screen.</summary>
    TopDown,
    /// <summary>In front of the Follow target's face, looking back at it.</summary>
    FaceCloseUp,
    /// <summary>Stays where its object is; turns toward LookAt if one is set.</summary>
    Fixed,
}

/// <summary>
/// A camera rig that a <see cref="CameraBrain"/> may put on its real camera. Rigs are switched by activating and
/// deactivating their objects: of the active rigs the one with the highest <see cref="priority"/> is live (on a tie,
/// the one activated last), and the brain blends to a new live rig. Each active rig moves its own object to the
/// pose it computes, after everything else in the frame has moved.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private static readonly List<VirtualCamera> _active = new();
    private static long _activationCounter;

    public int priority = 10;

    /// <summary>The object the rig stays with.</summary>
    public Transform Follow;

    /// <summary>The object the rig aims at; the Follow target when unset.</summary>
    public Transform LookAt;

    public CameraRig rig = CameraRig.FollowBehind;

    /// <summary>Vertical field of view in degrees that the brain gives the real camera.</summary>
    public float fieldOfView = 60f;

    /// <summary>Metres from the aimed point to the rig (height above the target for the top-down rig).</summary>
    public float distance = 14f;

    /// <summary>Degrees below the horizon the follow rig looks.</summary>
    public float pitch = 50f;

    /// <summary>Compass heading the follow rig looks toward, in degrees (0 looks along +Z).</summary>
    public float yaw;

    /// <summary>Follow rig: turn with the target's heading instead of keeping <see cref="yaw"/>.</summary>
    public bool followTargetHeading;

    /// <summary>World offset from the target to the aimed point (a character's chest or face).</summary>
    public Vector3 offset = new(0f, 1f, 0f);

    /// <summary>Seconds the rig lags behind its target's movement; 0 follows rigidly.</summary>
    public float damping = 0.25f;

    internal long activationStamp;
    private Vector3 _dampedAim;
    private Vector3 _aimVelocity;
    private bool _hasState;

    /// <summary>The pose computed in the last camera step.</summary>
    public Vector3 statePosition { get; private set; }
    public Quaternion stateRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Active, enabled rigs in activation order.</summary>
    internal static List<VirtualCamera> Active => _active;

    /// <summary>True while this rig is what some brain shows (blending toward it counts).</summary>
    public bool isLive => CameraBrain.IsLiveAnywhere(this);

    internal override void OnEngineEnable()
    {
        activationStamp = ++_activationCounter;
        _hasState = false;
        if (!_active.Contains(this)) _active.Add(this);
    }

    internal override void OnEngineDisable() => _active.Remove(this);

    /// <summary>The active rig with the highest priority; ties go to the one activated last. Null if none.</summary>
    public static VirtualCamera FindLive()
    {
        VirtualCamera best = null;
        for (int i = 0; i < _active.Count; i++)
        {
            var v = _active[i];
            if (best == null || v.priority > best.priority || (v.priority == best.priority && v.activationStamp > best.activationStamp))
                best = v;
        }
        return best;
    }

    /// <summary>Moves the rig to its pose for this frame (<paramref name="dt"/> seconds since the last step).</summary>
    internal void StepRig(float dt)
    {
        var t = transform;
        var follow = Follow != null ? Follow : null;
        var aimTarget = LookAt != null ? LookAt : follow;
        if (follow == null && rig != CameraRig.Fixed)
        {
            statePosition = t.position;
            stateRotation = t.rotation;
            return;
        }

        if (rig == CameraRig.Fixed)
        {
            statePosition = t.position;
            stateRotation = aimTarget != null ? QuaternionEx.LookRotation(aimTarget.position + offset - t.position, Vector3.UnitY) : t.rotation;
            t.rotation = stateRotation;
            return;
        }

        var targetAim = (aimTarget ?? follow).position + offset;
        if (!_hasState || damping <= 0f || dt <= 0f)
        {
            if (!_hasState || damping <= 0f) { _dampedAim = targetAim; _aimVelocity = Vector3.Zero; }
        }
        else
        {
            float vx = _aimVelocity.X, vy = _aimVelocity.Y, vz = _aimVelocity.Z;
            _dampedAim = new Vector3(
                Mathf.SmoothDamp(_dampedAim.X, targetAim.X, ref vx, damping, dt),
                Mathf.SmoothDamp(_dampedAim.Y, targetAim.Y, ref vy, damping, dt),
                Mathf.SmoothDamp(_dampedAim.Z, targetAim.Z, ref vz, damping, dt));
            _aimVelocity = new Vector3(vx, vy, vz);
        }
        _hasState = true;

        Vector3 pos;
        Quaternion rot;
        switch (rig)
        {
            case CameraRig.TopDown:
                pos = _dampedAim + Vector3.UnitY * distance;
                rot = QuaternionEx.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
                break;
            case CameraRig.FaceCloseUp:
            {
                var fwd = follow.forward.Flat().Normalized();
                if (fwd == Vector3.Zero) fwd = Vector3.UnitZ;
                pos = _dampedAim + fwd * distance;
                rot = QuaternionEx.LookRotation(_dampedAim - pos, Vector3.UnitY);
                break;
            }
            default:
            {
                float heading = followTargetHeading ? QuaternionEx.ToEuler(follow.rotation).Y : yaw;
                rot = QuaternionEx.Euler(pitch, heading, 0f);
                pos = _dampedAim - Vector3.Transform(Vector3.UnitZ, rot) * distance;
                break;
            }
        }
        statePosition = pos;
        stateRotation = rot;
        t.SetPositionAndRotation(pos, rot);
    }

    internal static void ResetAll()
    {
        _active.Clear();
        _activationCounter = 0;
    }
}

/// <summary>
/// Sits on a real <see cref="Camera"/> and puts the live <see cref="VirtualCamera"/> on it: position, rotation and
/// field of view, blending over <see cref="defaultBlend"/> seconds (ease in and out) when the live rig changes.
/// Runs in the engine's camera step at the end of each frame, after LateUpdate, destroys and scene loads, so rigs
/// see where everything ended up. The first rig a brain sees is cut to, not blended.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private static readonly List<CameraBrain> _brains = new();

    /// <summary>Seconds of a blend between rigs.</summary>
    public float defaultBlend = 0.5f;

    /// <summary>Count blends in real time instead of scaled time.</summary>
    public bool ignoreTimeScale;

    private Camera _camera;
    private VirtualCamera _live;
    private Vector3 _fromPos;
    private Quaternion _fromRot;
    private float _fromFov;
    private float _blendElapsed, _blendDuration;

    /// <summary>The rig currently shown (or being blended to), or null.</summary>
    public VirtualCamera ActiveVirtualCamera => _live;

    public bool IsBlending => _live != null && _blendElapsed < _blendDuration;

    /// <summary>0..1 progress of the current blend (1 when not blending).</summary>
    public float BlendProgress => _blendDuration <= 0f ? 1f : Mathf.Clamp01(_blendElapsed / _blendDuration);

    public Camera OutputCamera => _camera != null ? _camera : (_camera = GetComponent<Camera>());

    internal override void OnEngineEnable()
    {
        if (!_brains.Contains(this)) _brains.Add(this);
        _live = null;
    }

    internal override void OnEngineDisable() => _brains.Remove(this);

    internal static bool IsLiveAnywhere(VirtualCamera v)
    {
        foreach (var b in _brains)
            if (ReferenceEquals(b._live, v)) return true;
        return false;
    }

    internal static void StepAll(float scaledDt, float realDt)
    {
        var rigs = VirtualCamera.Active;
        for (int i = 0; i < rigs.Count; i++) rigs[i].StepRig(scaledDt);
        for (int i = 0; i < _brains.Count; i++) _brains[i].Step(_brains[i].ignoreTimeScale ? realDt : scaledDt);
    }

    private void Step(float dt)
    {
        var cam = OutputCamera;
        if (cam == null) return;
        var t = cam.transform;
        var live = VirtualCamera.FindLive();
        if (live == null)
        {
            _live = null;
            return;
        }
        if (!ReferenceEquals(live, _live))
        {
            bool first = _live == null;
            _live = live;
            // Blend from wherever the camera is now, so a blend cut short by another switch stays smooth.
            _fromPos = t.position;
            _fromRot = t.rotation;
            _fromFov = cam.fieldOfView;
            _blendElapsed = 0f;
            _blendDuration = first ? 0f : Math.Max(0f, defaultBlend);
        }
        else _blendElapsed += dt;

        float k = BlendProgress;
        if (k >= 1f)
        {
            t.SetPositionAndRotation(live.statePosition, live.stateRotation);
            cam.fieldOfView = live.fieldOfView;
            return;
        }
        float e = EaseInOut(k);
        t.SetPositionAndRotation(Vector3.Lerp(_fromPos, live.statePosition, e), Quaternion.Slerp(_fromRot, live.stateRotation, e));
        cam.fieldOfView = Mathf.LerpUnclamped(_fromFov, live.fieldOfView, e);
    }

    /// <summary>Smooth-step easing of a blend: slow start, slow end.</summary>
    public static float EaseInOut(float k)
    {
        k = Mathf.Clamp01(k);
        return k * k * (3f - 2f * k);
    }

    internal static void ResetAll() => _brains.Clear();
}
