/// <summary>
/// Drives a player through simulated stick, keys and pointer, and checks how it walks, turns and
/// stops. Each test sets the input first, then runs frames, then reads the result, because input
/// takes effect only in a stepped frame. Two directions are kept apart throughout: moveDir, which
/// is smoothed and carries the player, and the raw joystick, which the model turns toward. Input
/// and level state are static, so the constructor resets them before each test builds its rig.
/// </summary>
[Collection("Engine")]
public sealed class PlayerMovementTests
{
    /// <summary>
    /// One sixtieth of a second. The smoothing factor is t = Frame · joystickControlSpeed, so a
    /// speed of 30 gives one half and 60 gives one.
    /// </summary>
    private const float Frame = PlayerRig.Frame;

    public PlayerMovementTests() => GameStatics.ResetAll();

    /// <summary>
    /// Puts a joystick direction on the ground: its x stays X, its y becomes world Z, and the
    /// height is zero.
    /// </summary>
    private static Vector3 Flat(float x, float y) => new(x, 0f, y);

    /// <summary>
    /// The opposite rows follow from 1 − 2t along the old direction. At 29, t is 0.483 and 0.033 is
    /// left, which normalises back to the full old way; at 30 nothing is left to normalise, so
    /// moveDir is zero; at 60 the result is −1. The short deflection (0.3, 0.4) has length 0.5 and
    /// becomes (0.6, 0.8). NaN marks a row whose expected value the test computes.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float, float, float> Smoothing => new()
    {
        // case, walked direction (x, y), then joystick (x, y), joystickControlSpeed, expected moveDir (x, z)
        { "first deflection from rest takes effect at once", 0f, 0f, 0f, 1f, 1f, 0f, 1f, 0f },
        { "a short deflection counts by its direction only", 0f, 0f, 0.3f, 0.4f, 1f, 0.6f, 0.8f, 0f },
        { "opposite direction with t below one half keeps the old way", 1f, 0f, -1f, 0f, 1f, 1f, 0f, 0f },
        { "opposite direction with t just below one half still keeps it", 1f, 0f, -1f, 0f, 29f, 1f, 0f, 0f },
        { "opposite direction with t of one half is zero for the frame", 1f, 0f, -1f, 0f, 30f, 0f, 0f, 0f },
        { "opposite direction with t of one flips at once", 1f, 0f, -1f, 0f, 60f, -1f, 0f, 0f },
        { "a side turn with t of one is taken at once", 1f, 0f, 0f, 1f, 60f, 0f, 1f, 0f },
        { "a side turn is smoothed by t", 1f, 0f, 0f, 1f, 1f, float.NaN, float.NaN, 0f },
    };

    [Theory]
    [MemberData(nameof(Smoothing))]
    public void MoveDir_FollowsTheSmoothingRule_WhenTheJoystickChanges(string @case, float fromX, float fromY, float toX, float toY,
        float controlSpeed, float expectX, float expectZ, float _)
    {
        var rig = new PlayerRig();
        // A start of (0, 0) skips the warm-up, so that row really begins at rest, where no old
        // direction exists to blend with.
        if (fromX != 0f || fromY != 0f)
        {
            rig.Player.joystickControlSpeed = 60f; // t = 1: walk exactly that way first
            rig.Steer(new Vector2(fromX, fromY), 3);
            PlayerRig.Near(Flat(fromX, fromY), rig.Player.moveDir);
        }
        // The speed under test is set only after the warm-up, so the starting direction is exact
        // whatever the row's t is.
        rig.Player.joystickControlSpeed = controlSpeed;
        rig.Steer(new Vector2(toX, toY));

        Vector3 expected;
        // NaN compares unequal even to itself, so the marker needs IsNaN and not ==.
        if (float.IsNaN(expectX))
        {
            // m = moveDir + (n − moveDir)·t, normalised
            float t = Frame * controlSpeed;
            expected = Vector3.Normalize(Flat(fromX, fromY) + (Flat(toX, toY) - Flat(fromX, fromY)) * t);
            // With t = 1/60 the blend is (0.983, 0, 0.017), a turn of only about 1 degree. This
            // check proves that moveDir did leave the old way and did not merely stay near it.
            Assert.True(VectorEx.Angle(Flat(fromX, fromY), rig.Player.moveDir) > 0.5f, @case);
        }
        else expected = Flat(expectX, expectZ);
        PlayerRig.Near(expected, rig.Player.moveDir);
        // Holds for every row, also the one where moveDir is zero for a frame: a held joystick
        // keeps the walk animation on while the direction passes through zero.
        Assert.True(rig.Walking, @case);
    }

    /// <summary>
    /// Runs at the player's default joystickControlSpeed, which must keep t below one half for the
    /// old direction to survive the reversal.
    /// </summary>
    [Fact]
    public void OppositeJoystick_TurnsOnlyOnceItLeavesTheLine_ThenGraduallyPerFrame()
    {
        var rig = new PlayerRig();
        rig.Steer(new Vector2(1f, 0f), 2);
        // Blending two opposite vectors stays on their line, and normalising restores the full
        // length, so 30 frames change as little as one.
        rig.Steer(new Vector2(-1f, 0f), 30);
        PlayerRig.Near(Flat(1f, 0f), rig.Player.moveDir);

        // Slightly off the line: the turn starts and its angle grows frame by frame.
        float previous = 0f;
        for (int i = 0; i < 5; i++)
        {
            // The small sideways part takes the blend off the line. Each frame starts from the
            // direction already turned, so the angle adds up.
            rig.Steer(new Vector2(-1f, 0.05f));
            float angle = VectorEx.Angle(Flat(1f, 0f), rig.Player.moveDir);
            Assert.True(angle > previous, $"frame {i}: {angle} after {previous}");
            previous = angle;
        }
        // Normalising keeps the length at one during the turn, so the player does not slow down
        // while it comes about.
        Assert.Equal(1f, rig.Player.moveDir.Length(), 4);
        Assert.Equal(0f, rig.Player.moveDir.Y);
    }

    /// <summary>
    /// The smallest deflection here, 0.15, must walk as fast as a full one, because only the
    /// direction of the stick counts once it is past the dead zone.
    /// </summary>
    [Theory]
    [InlineData(0.15f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void WalkingSpeed_IsMoveSpeed_WhateverTheDeflection(float deflection)
    {
        var rig = new PlayerRig();
        Input.SetGamepadStick(new Vector2(0f, deflection));
        PlayerRig.Step(60);

        // One second of walking, less the first frame, which reads the stick before the mover's first step.
        float walked = rig.Position.Z;
        // At 5 units a second this allows 4.907 to 5.01 units, so one lost frame passes and a
        // second one, at 4.833, fails.
        Assert.InRange(walked, 5f * 59f / 60f - 0.01f, 5f * 60f / 60f + 0.01f);
        Assert.Equal(0f, rig.Position.X, 4);
        Assert.Equal(0f, rig.Position.Y, 4);
    }

    [Fact]
    public void Release_ZeroesMoveDirAndStopsTheWalk_AndTheModelKeepsFacingTheLastDirection()
    {
        var rig = new PlayerRig();
        // Two seconds give the model's gradual turn time to settle within the 1e-3 tolerance used
        // below.
        rig.Steer(new Vector2(1f, 0f), 120);
        Assert.True(rig.Walking);
        var facing = Vector3.Transform(Vector3.UnitZ, rig.Model.localRotation);
        PlayerRig.Near(Flat(1f, 0f), facing, 1e-3f);

        rig.Steer(null);
        Assert.Equal(Vector3.Zero, rig.Player.moveDir);
        Assert.False(rig.Walking);
        // Taken after the release frame, so the check is that the player stays put from then on.
        var at = rig.Position;
        PlayerRig.Step(30);
        Assert.Equal(at, rig.Position);
        PlayerRig.Near(Flat(1f, 0f), Vector3.Transform(Vector3.UnitZ, rig.Model.localRotation), 1e-3f);
    }

    /// <summary>
    /// Held input is not enough to walk: a deflection of 0.092 lies inside the dead zone, and a
    /// pointer that was pressed but not dragged deflects nothing. With no earlier direction to
    /// carry on, the player stays at rest.
    /// </summary>
    [Fact]
    public void TinyDeflection_NeitherMovesNorAnimates_WhileHeld()
    {
        var rig = new PlayerRig();
        Input.SetGamepadStick(new Vector2(0.06f, 0.07f)); // length 0.092
        PlayerRig.Step(30);
        Assert.Equal(Vector3.Zero, rig.Player.moveDir);
        Assert.False(rig.Walking);
        Assert.Equal(Vector3.Zero, rig.Position);

        // The stick is centred before the pointer goes down, so the second half tests the pointer
        // by itself.
        Input.SetGamepadStick(Vector2.Zero);
        Input.SetPointer(new Vector2(300f, 900f), true); // pointer down, never deflected
        PlayerRig.Step(30);
        Assert.Equal(Vector3.Zero, rig.Player.moveDir);
        Assert.False(rig.Walking);
        Assert.Equal(Vector3.Zero, rig.Position);
    }

    /// <summary>
    /// The dead zone behaves differently once the player walks. A stick at (0.05, 0.05), length
    /// 0.071, gives no new direction but is still held, so the last direction stays in force. Only
    /// an exact zero is a release.
    /// </summary>
    [Fact]
    public void KnobBackNearTheCentre_KeepsWalkingTheLastWayAtFullSpeed_UntilReleased()
    {
        var rig = new PlayerRig();
        Input.SetGamepadStick(new Vector2(-1f, 0f));
        PlayerRig.Step(10);
        Input.SetGamepadStick(new Vector2(0.05f, 0.05f));
        var at = rig.Position;
        PlayerRig.Step(30);
        PlayerRig.Near(Flat(-1f, 0f), rig.Player.moveDir);
        Assert.True(rig.Walking);
        // 30 frames at 5 units a second are 2.5 units to the left. Three decimals leave no room
        // for a lost or slowed frame.
        Assert.Equal(-5f * 30f / 60f, rig.Position.X - at.X, 3);

        Input.SetGamepadStick(Vector2.Zero);
        PlayerRig.Step();
        Assert.Equal(Vector3.Zero, rig.Player.moveDir);
        Assert.False(rig.Walking);
    }

    /// <summary>
    /// The level flag holds back turning and moving, not the reading of input. Code that looks at
    /// moveDir or the walk animation can therefore see a walk while the player stands still.
    /// </summary>
    [Fact]
    public void OutsideALevel_TheJoystickStillSetsMoveDirAndTheWalk_ButThePlayerNeitherTurnsNorMoves()
    {
        var rig = new PlayerRig(isGame: false);
        rig.Steer(new Vector2(0f, -1f), 30);
        PlayerRig.Near(Flat(0f, -1f), rig.Player.moveDir);
        Assert.True(rig.Walking);
        Assert.Equal(Vector3.Zero, rig.Position);
        Assert.Equal(Quaternion.Identity, rig.Model.localRotation);

        // The same rig goes on with the same stick, so the flag alone makes the difference; 30
        // frames then cover about 2.5 units.
        SA.IsGame = true;
        rig.Steer(new Vector2(0f, -1f), 30);
        Assert.True(rig.Position.Z < -2f);
    }

    /// <summary>
    /// Stopping the player blocks its position and its model, but moveDir still follows the stick,
    /// so a non-zero moveDir does not prove that the player is moving.
    /// </summary>
    [Fact]
    public void StopPlayerMovement_HaltsTurningAndMoving_UntilStartPlayerMovement()
    {
        var rig = new PlayerRig();
        rig.Player.StopPlayerMovement();
        Assert.False(rig.Player.canPlayerMove);
        rig.Steer(new Vector2(1f, 0f), 20);
        Assert.Equal(Vector3.Zero, rig.Position);
        Assert.Equal(Quaternion.Identity, rig.Model.localRotation);
        PlayerRig.Near(Flat(1f, 0f), rig.Player.moveDir);

        rig.Player.StartPlayerMovement();
        rig.Steer(new Vector2(1f, 0f), 20);
        // 20 frames at 5 units a second are 1.67 units, so 1.5 shows that walking resumed almost
        // at once.
        Assert.True(rig.Position.X > 1.5f);
        Assert.NotEqual(Quaternion.Identity, rig.Model.localRotation);
    }

    [Fact]
    public void GoBack_WhileWalking_WalksBackwards_UntilTheJoystickLeavesTheLine()
    {
        var rig = new PlayerRig();
        rig.Steer(new Vector2(1f, 0f), 10);
        float x = rig.Position.X;
        rig.Player.GoBack();
        // No frame has run since GoBack, so the call itself reverses moveDir.
        PlayerRig.Near(Flat(-1f, 0f), rig.Player.moveDir);

        // The stick still points right, now opposite to moveDir. The rule for opposite directions
        // keeps the reversed way alive, with no timer needed.
        rig.Steer(new Vector2(1f, 0f), 20);
        PlayerRig.Near(Flat(-1f, 0f), rig.Player.moveDir);
        Assert.True(rig.Position.X < x - 1.5f);
        // The model still faces the joystick, so the robot backs away.
        Assert.True(Vector3.Dot(Flat(1f, 0f), Vector3.Transform(Vector3.UnitZ, rig.Model.localRotation)) > 0.98f);

        // A tenth of sideways stick breaks the line, and smoothing starts to turn moveDir back
        // toward the joystick.
        rig.Steer(new Vector2(1f, 0.1f), 10);
        Assert.True(VectorEx.Angle(Flat(-1f, 0f), rig.Player.moveDir) > 1f);
    }

    /// <summary>
    /// After a release moveDir is zero, so there is nothing to reverse and the player must not
    /// start to walk.
    /// </summary>
    [Fact]
    public void GoBack_WhileReleased_ChangesNothing()
    {
        var rig = new PlayerRig();
        rig.Steer(new Vector2(1f, 0f), 10);
        rig.Steer(null);
        rig.Player.GoBack();
        Assert.Equal(Vector3.Zero, rig.Player.moveDir);
        var at = rig.Position;
        PlayerRig.Step(10);
        Assert.Equal(at, rig.Position);
    }

    [Fact]
    public void CanRotateFalse_FreezesTheModel_WhileThePlayerStillWalks()
    {
        var rig = new PlayerRig();
        rig.Steer(new Vector2(1f, 0f), 60);
        var facing = rig.Model.localRotation;
        rig.Player.canRotate = false;
        rig.Steer(new Vector2(0f, 1f), 60);
        Assert.Equal(facing, rig.Model.localRotation);
        // Smoothing may still be under way after a second, so only a clear turn toward +Z is asked
        // for, not an exact direction.
        Assert.True(rig.Player.moveDir.Z > 0.5f);
        Assert.True(rig.Walking);

        rig.Player.canRotate = true;
        // One frame is enough: the model still faces +X while the stick asks for +Z, so the first
        // allowed step must change the rotation.
        rig.Steer(new Vector2(0f, 1f), 1);
        Assert.NotEqual(facing, rig.Model.localRotation);
    }

    [Fact]
    public void Model_TurnsTowardTheRawJoystick_ByRotateSpeedTimesFrameTime()
    {
        var rig = new PlayerRig();
        rig.Player.rotateSpeed = 6f;
        rig.Steer(new Vector2(-1f, 0f));
        // The share turned in one frame is 6/60 = 0.1 of the way from the identity rotation to
        // facing left.
        var expected = Quaternion.Lerp(Quaternion.Identity, QuaternionEx.LookRotation(Flat(-1f, 0f)), Frame * 6f);
        Assert.True(QuaternionEx.Angle(expected, rig.Model.localRotation) < 0.01f);

        // The model follows the joystick itself, ahead of the smoothed walking direction.
        rig.Steer(new Vector2(0f, 1f), 90);
        PlayerRig.Near(Flat(0f, 1f), Vector3.Transform(Vector3.UnitZ, rig.Model.localRotation), 1e-3f);
        Assert.True(VectorEx.Angle(Flat(0f, 1f), rig.Player.moveDir) > 5f);
    }

    /// <summary>
    /// KeyCode.None means that no second key is pressed. The diagonal expects 0.7071 on each axis,
    /// a length of one, so two keys walk no faster than one.
    /// </summary>
    public static TheoryData<string, KeyCode, KeyCode, float, float> Keys => new()
    {
        { "W walks up the screen", KeyCode.W, KeyCode.None, 0f, 1f },
        { "S walks down", KeyCode.S, KeyCode.None, 0f, -1f },
        { "A walks left", KeyCode.A, KeyCode.None, -1f, 0f },
        { "right arrow walks right", KeyCode.RightArrow, KeyCode.None, 1f, 0f },
        { "W and D walk diagonally", KeyCode.W, KeyCode.D, 0.70710677f, 0.70710677f },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Keyboard_SteersThroughTheSamePath_AndLettingGoIsARelease(string @case, KeyCode first, KeyCode second, float x, float z)
    {
        var rig = new PlayerRig();
        Input.SetKey(first, true);
        if (second != KeyCode.None) Input.SetKey(second, true);
        PlayerRig.Step(30);
        PlayerRig.Near(Flat(x, z), rig.Player.moveDir);
        Assert.True(rig.Walking, @case);
        // The dot product with a unit direction gives the distance covered that way, so one check
        // serves all five directions.
        Assert.True(Vector3.Dot(rig.Position, Flat(x, z)) > 2f, @case);

        Input.SetKey(first, false);
        if (second != KeyCode.None) Input.SetKey(second, false);
        PlayerRig.Step();
        Assert.Equal(Vector3.Zero, rig.Player.moveDir);
        Assert.False(rig.Walking, @case);
    }

    /// <summary>
    /// The pointer stays on one spot and gives no direction of its own. It still keeps the input
    /// held, so the direction last set by D goes on until the pointer is lifted as well.
    /// </summary>
    [Fact]
    public void ReleasingTheKeys_WhileThePointerIsHeld_IsNoRelease()
    {
        var rig = new PlayerRig();
        Input.SetPointer(new Vector2(100f, 100f), true);
        Input.SetKey(KeyCode.D, true);
        PlayerRig.Step(5);
        Input.SetKey(KeyCode.D, false);
        PlayerRig.Step(5);
        PlayerRig.Near(Flat(1f, 0f), rig.Player.moveDir);
        Assert.True(rig.Walking);

        Input.SetPointer(new Vector2(100f, 100f), false);
        PlayerRig.Step();
        Assert.Equal(Vector3.Zero, rig.Player.moveDir);
        Assert.False(rig.Walking);
    }

    [Fact]
    public void Instance_IsTheLastCreatedPlayer()
    {
        var first = new PlayerRig();
        Assert.Same(first.Player, PlayerScript.Instance);
        // Creating a second player takes the static reference over while the first still exists,
        // so code using Instance then reaches the newer one.
        var second = new PlayerRig();
        Assert.Same(second.Player, PlayerScript.Instance);
    }
}
