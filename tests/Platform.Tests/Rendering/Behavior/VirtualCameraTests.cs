/*
 * Tests how virtual cameras steer the real one. The constructor puts a Camera and a CameraBrain on
 * one object and creates a target; Rig adds virtual cameras that follow it. On Engine.Step the
 * brain picks the live rig by priority and then by latest activation, and moves the camera to its
 * pose, by a cut for the first rig and by a blend after a switch. The tests read the result from
 * the camera's transform, its field of view and the brain's state, so a step must come before a
 * check.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Rendering.Behavior;

[Collection("Engine")]
public sealed class VirtualCameraTests
{
    /// <summary>
    /// The loops count frames by this step: 15 of them make 0.25 s and 180 make 3 s.
    /// </summary>
    private const float Dt = 1f / 60f;
    private readonly Camera _camera;
    private readonly CameraBrain _brain;
    private readonly Transform _target;

    public VirtualCameraTests()
    {
        Engine.Reset();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        _camera = cam.AddComponent<Camera>();
        _brain = cam.AddComponent<CameraBrain>();
        _target = new GameObject("Player").transform;
    }

    private VirtualCamera Rig(string name, CameraRig kind, int priority, float fov = 60f, bool active = true)
    {
        var go = new GameObject(name);
        var v = go.AddComponent<VirtualCamera>();
        v.rig = kind;
        v.priority = priority;
        v.Follow = _target;
        v.fieldOfView = fov;
        // Without damping the camera reaches the rig's pose in a single step, which the pose tests
        // rely on.
        v.damping = 0f;
        // Comes last, after the component exists and is set up, so that a rig asked to be inactive
        // is ready to be switched on later by SetActive alone.
        go.SetActive(active);
        return v;
    }

    [Fact]
    public void FollowRig_SitsBehindAndAboveTheTarget_LookingDownAtItsPitch()
    {
        var follow = Rig("Follow", CameraRig.FollowBehind, 10);
        follow.distance = 14f;
        _target.position = new Vector3(3f, 0f, 5f);

        Engine.Step(Dt);

        // Distance is measured from the offset aim point, not from the target's own position.
        var aim = _target.position + follow.offset;
        var toAim = Vector3.Normalize(aim - _camera.transform.position);
        Assert.Equal(14f, Vector3.Distance(aim, _camera.transform.position), 3);
        Assert.True(_camera.transform.position.Z < aim.Z, "the rig stays behind (toward −Z)");
        // For a unit vector the arcsine of its downward part is the pitch below the horizon, here
        // the rig's default of 50 degrees.
        Assert.Equal(50f, MathF.Asin(-toAim.Y) * Mathf.Rad2Deg, 2);
        Assert.Equal(1f, Vector3.Dot(toAim, _camera.transform.forward), 4);
    }

    [Fact]
    public void TopDownRig_LooksStraightDown_WithPlusZAtTheTopOfTheScreen()
    {
        Rig("Top", CameraRig.TopDown, 10);
        _target.position = new Vector3(1f, 0f, 2f);

        Engine.Step(Dt);

        Assert.Equal(-1f, _camera.transform.forward.Y, 4);
        Assert.Equal(1f, _camera.transform.up.Z, 4);
        Assert.Equal(1f, _camera.transform.position.X, 3);
    }

    [Fact]
    public void FaceRig_LooksBackAtTheTargetsFace()
    {
        var face = Rig("Face", CameraRig.FaceCloseUp, 10);
        face.distance = 2.5f;
        face.offset = new Vector3(0f, 1.5f, 0f);
        _target.rotation = QuaternionEx.Euler(0f, 90f, 0f);

        Engine.Step(Dt);

        // Turned by 90 degrees, the target faces +X, so the camera stands 2.5 out on that side and
        // looks back along -X.
        Assert.Equal(2.5f, _camera.transform.position.X, 3);
        Assert.Equal(-1f, _camera.transform.forward.X, 3);
    }

    [Fact]
    public void HighestPriorityActiveRig_IsLive_AndDeactivatingItHandsBack()
    {
        var low = Rig("Low", CameraRig.FollowBehind, 10);
        // Has the higher priority but starts inactive, so Low must be live until High is switched
        // on.
        var high = Rig("High", CameraRig.TopDown, 20, active: false);

        Engine.Step(Dt);
        Assert.Same(low, _brain.ActiveVirtualCamera);

        high.gameObject.SetActive(true);
        Engine.Step(Dt);
        Assert.Same(high, _brain.ActiveVirtualCamera);

        high.gameObject.SetActive(false);
        Engine.Step(Dt);
        Assert.Same(low, _brain.ActiveVirtualCamera);
    }

    [Fact]
    public void EqualPriorities_GoToTheRigActivatedLast()
    {
        var a = Rig("A", CameraRig.FollowBehind, 10);
        var b = Rig("B", CameraRig.TopDown, 10);
        Engine.Step(Dt);
        Assert.Same(b, _brain.ActiveVirtualCamera);

        // Switching A off and on makes it the latest activation, which takes the tie from B.
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        Engine.Step(Dt);
        Assert.Same(a, _brain.ActiveVirtualCamera);
    }

    [Fact]
    public void Blend_EasesFromTheOldRigAndReachesTheNewOneAfterItsDuration()
    {
        Rig("Follow", CameraRig.FollowBehind, 10, fov: 60f);
        var top = Rig("Top", CameraRig.TopDown, 20, fov: 40f, active: false);
        // Lets the brain cut to Follow first, so that the blend later starts from a known, settled
        // pose.
        Engine.Step(Dt);
        Assert.Equal(60f, _camera.fieldOfView, 3);
        var start = _camera.transform.position;

        top.gameObject.SetActive(true);
        // The step that notices the switch starts the blend at time zero; the 0.25 s is counted
        // from the frames after it.
        Engine.Step(Dt);
        Assert.True(_brain.IsBlending);
        // Stepped 0.25 s into a 0.5 s ease in-out: exactly halfway.
        for (int i = 0; i < 15; i++) Engine.Step(Dt);
        // Halfway between 60 and 40 degrees is 50, and the height is likewise midway between the
        // two poses.
        Assert.Equal(50f, _camera.fieldOfView, 2);
        var mid = _camera.transform.position;
        Assert.Equal(((start + top.statePosition) * 0.5f).Y, mid.Y, 2);

        for (int i = 0; i < 15; i++) Engine.Step(Dt);
        Assert.False(_brain.IsBlending);
        Assert.Equal(40f, _camera.fieldOfView, 3);
        // Compared exactly: once the blend is over, the camera has the rig's pose itself and not a
        // nearly finished mix.
        Assert.Equal(top.statePosition, _camera.transform.position);
        Assert.Equal(-1f, _camera.transform.forward.Y, 4);
    }

    [Fact]
    public void FirstRig_IsCutTo_WithoutABlend()
    {
        Rig("Follow", CameraRig.FollowBehind, 10, fov: 45f);

        Engine.Step(Dt);

        Assert.False(_brain.IsBlending);
        Assert.Equal(45f, _camera.fieldOfView);
    }

    [Fact]
    public void Rig_FollowsWhereTheTargetEndedUpAfterLateUpdate()
    {
        Rig("Follow", CameraRig.FollowBehind, 10);
        _target.gameObject.AddComponent<MoveInLateUpdate>();

        Engine.Step(Dt);

        // The moved target plus the rig's default offset of 1 upward. Had the rig read the
        // position before LateUpdate, the camera would be about 15.7 from this point, the root of
        // 14² + 7², instead of 14.
        var expectedAim = new Vector3(7f, 1f, 0f);
        Assert.Equal(14f, Vector3.Distance(expectedAim, _camera.transform.position), 3);
    }

    private sealed class MoveInLateUpdate : Behaviour
    {
        public override void LateUpdate() => transform.position = new Vector3(7f, 0f, 0f);
    }

    [Fact]
    public void Damping_LagsBehindAMovingTargetAndCatchesUp()
    {
        var follow = Rig("Follow", CameraRig.FollowBehind, 10);
        follow.damping = 0.3f;
        // The first step cuts to the rig, so before holds a settled position even with damping on.
        Engine.Step(Dt);
        var before = _camera.transform.position;

        _target.position = new Vector3(0f, 0f, 10f);
        Engine.Step(Dt);
        float moved = _camera.transform.position.Z - before.Z;
        // The lower bound shows that the camera has started to move, the upper one that it covers
        // less than half of the 10 units in one frame.
        Assert.InRange(moved, 0.01f, 5f);

        // Three seconds is ten times the damping value, enough for the remaining gap to vanish at
        // two decimals.
        for (int i = 0; i < 180; i++) Engine.Step(Dt);
        Assert.Equal(before.Z + 10f, _camera.transform.position.Z, 2);
    }
}
