/// <summary>The robot's state graph and clips: the names the animation layer relies on, the events of the attack
/// clips, and poses that put the parts where a viewer expects them.</summary>
[Collection("Engine")]
public sealed class PlayerAnimatorContentTests
{
    private const string Rig = PlayerTemplate.RigName;

    public PlayerAnimatorContentTests() => GameStatics.ResetAll();

    /// <summary>
    /// Hit is the one trigger: a transition consumes it. The others are switches that keep their
    /// value until something clears them. Spelling and capitals matter, because callers pass these
    /// names as strings.
    /// </summary>
    public static TheoryData<string, AnimatorControllerParameterType> Parameters => new()
    {
        { "walk", AnimatorControllerParameterType.Bool },
        { "ranged", AnimatorControllerParameterType.Bool },
        { "melee", AnimatorControllerParameterType.Bool },
        { "Pistol", AnimatorControllerParameterType.Bool },
        { "Shoot", AnimatorControllerParameterType.Bool },
        { "punch", AnimatorControllerParameterType.Bool },
        { "dead", AnimatorControllerParameterType.Bool },
        { "Hit", AnimatorControllerParameterType.Trigger },
    };

    [Theory]
    [MemberData(nameof(Parameters))]
    public void Controller_DefinesEveryParameter_WithItsKind(string name, AnimatorControllerParameterType type)
    {
        var c = PlayerAnimator.BuildController();
        int i = c.FindParameter(name);
        // Checked before the index is used, so a missing parameter fails with its name and not
        // with an index error.
        Assert.True(i >= 0, name + " missing");
        Assert.Equal(type, c.parameters[i].type);
    }

    /// <summary>
    /// State names are looked up as strings too, with mixed capitals such as "Attack" and "walk".
    /// Renaming one in the graph needs the same change wherever it is played or compared.
    /// </summary>
    [Theory]
    [InlineData("idle")]
    [InlineData("walk")]
    [InlineData("Attack")]
    [InlineData("meleeSlash")]
    [InlineData("pistolShoot")]
    [InlineData("shotgunShoot")]
    [InlineData("rifleShootMinigun")]
    [InlineData("Punch")]
    [InlineData("Hit")]
    [InlineData("dead")]
    [InlineData("rifleLower")]
    public void Controller_DefinesEveryState_WithAClipWhosePartsExist(string name)
    {
        var c = PlayerAnimator.BuildController();
        var state = c.FindState(name);
        Assert.NotNull(state);
        Assert.NotNull(state.motion);
        Assert.True(state.motion.length > 0f);
        // Track paths are relative to the object that holds the animator, so a bare object with
        // the body built under it is enough to resolve them.
        var robot = new GameObject("Robot root");
        PlayerTemplate.BuildBody(robot);
        // Without this, a clip with no tracks would pass, since the loop below would check
        // nothing.
        Assert.NotEmpty(state.motion._tracks);
        foreach (var track in state.motion._tracks)
        {
            Assert.False(track.path == "", name + " animates the root, which movement and aiming turn");
            Assert.True(robot.transform.Find(track.path) != null, name + ": no part at " + track.path);
        }
    }

    [Fact]
    public void Controller_StartsInIdle_AndEachPlayerGetsItsOwn()
    {
        var a = PlayerAnimator.BuildController();
        Assert.Equal("idle", a.defaultState.name);
        // The graph is built anew on each call. A shared one would tie the players' animation data
        // together.
        Assert.NotSame(a, PlayerAnimator.BuildController());
        // The long gun must loop to keep firing while Shoot is held. The hand gun plays once per
        // shot, and the death clip must stop on its last pose.
        Assert.True(a.FindState("rifleShootMinigun").motion.loop);
        Assert.False(a.FindState("pistolShoot").motion.loop);
        Assert.False(a.FindState("dead").motion.loop);
    }

    /// <summary>
    /// The state is played directly, without going through the transitions, so the time to the
    /// bullet is measured from the start of the clip.
    /// </summary>
    [Theory]
    [InlineData("pistolShoot", PlayerAnimator.PistolShotTime)]
    [InlineData("shotgunShoot", PlayerAnimator.ShotgunShotTime)]
    public void HandGunShot_FiresOneBulletAndLightsTheFlame_AtItsShotFrame(string state, float shotTime)
    {
        var c = new AnimatedCharacter();
        c.Animator.Play(state);
        float start = Time.time;
        // Two seconds are enough for the shot to end and the graph to return to idle, so a second
        // bullet would be counted.
        AnimatedCharacter.StepSeconds(2f);
        Assert.Equal(1, c.Events.bullets);
        Assert.Equal(1, c.Events.flameStarts);
        // Events fire on whole frames, so a bullet may come up to a frame after its time in the
        // clip. The extra half frame absorbs rounding.
        Assert.InRange(c.Events.bulletTimes[0] - start, shotTime, shotTime + 1.5f / 60f);
        Assert.Equal("idle", c.State);
        Assert.True(c.Events.flameStops >= 1, "the fire goes out when the shot is over");
    }

    /// <summary>
    /// Traced for 4 loops: 60 frames at 15 a loop give 4 bullets and 4 flame starts. The count of 9
    /// would reveal a shot lost or doubled where a loop wraps round.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(9)]
    public void LongGunShot_FiresOneBulletPerLoop_WhileShootIsHeld(int loops)
    {
        var c = new AnimatedCharacter();
        c.Anim.SetType(AnimatedCharacter.Minigun);
        c.Anim.ShootAnim();
        // Loops of 0.25 s are 15 frames; stop a few frames into the next loop, before its shot frame.
        AnimatedCharacter.Step(loops * 15);
        Assert.Equal(loops, c.Events.bullets);
        Assert.Equal(loops, c.Events.flameStarts);

        // Stopping (no target left, a sphere entered) ends the shots with that frame: the loop's next shot, two
        // frames ahead, never comes.
        c.Anim.ShootAnimStop();
        // 60 frames would hold four more loops, so a shot that survived the stop would show up in
        // the count.
        AnimatedCharacter.Step(60);
        Assert.Equal(loops, c.Events.bullets);
        Assert.Equal("idle", c.State);
        Assert.True(c.Events.flameStops >= 1);
    }

    /// <summary>
    /// Each ShootAnim call must start the clip again from the beginning. Left to run on, 54 frames
    /// would hold fewer than four loops of 15 and could not give six bullets. It also requires the
    /// shot frame to come within 9 frames of the call.
    /// </summary>
    [Fact]
    public void LongGunShot_RestartedByEveryAttack_FiresOncePerAttack()
    {
        var c = new AnimatedCharacter();
        c.Anim.SetType(AnimatedCharacter.Minigun);
        for (int i = 0; i < 6; i++)
        {
            c.Anim.ShootAnim();
            AnimatedCharacter.Step(9); // an attack pace quicker than the loop
        }
        Assert.Equal(6, c.Events.bullets);
    }

    [Fact]
    public void Slash_PlaysTheHapticOnce_WhenTheBladePassesInFront()
    {
        // The body is needed here because the test reads where the hand really is, not just which
        // events fired.
        var c = new AnimatedCharacter(withBody: true);
        var socket = c.Part(PlayerTemplate.HandSocketPath);
        c.Anim.MeleeAnim();
        // The cast drops any part of a frame, so the count stops at the last whole frame before
        // the strike and the next single step crosses it.
        AnimatedCharacter.Step((int)(PlayerAnimator.SlashStrikeTime * 60f)); // the last frame before the strike
        Assert.Equal(0, c.Events.haptics);
        AnimatedCharacter.Step(1);
        Assert.Equal(1, c.Events.haptics);
        // At the strike the hand is in front of the chest, the blade pointing ahead.
        Assert.True(socket.position.Z > 0.35f, "hand at " + socket.position);
        Assert.True(socket.forward.Z > 0.5f, "blade along " + socket.forward);
        // The swing is played out to show that the haptic does not repeat and that a blade fires
        // no bullet.
        AnimatedCharacter.StepSeconds(1f);
        Assert.Equal(1, c.Events.haptics);
        Assert.Equal(0, c.Events.bullets);
    }

    /// <summary>
    /// The limit is the Z part of the socket's forward direction: 0.9 allows about 26 degrees off
    /// straight ahead, 0.75 about 41 degrees for the long gun.
    /// </summary>
    [Theory]
    [InlineData("pistolShoot", 0.9f)]
    [InlineData("shotgunShoot", 0.9f)]
    [InlineData("rifleShootMinigun", 0.75f)]
    public void ShotPoses_AimTheHandSocketForward(string state, float minForward)
    {
        var c = new AnimatedCharacter(withBody: true);
        var socket = c.Part(PlayerTemplate.HandSocketPath);
        c.Animator.Play(state);
        c.Animator.SetBool("Shoot", true);
        // 18 frames in, which for the long gun is already past its first loop of 15.
        AnimatedCharacter.StepSeconds(0.3f);
        Assert.True(socket.forward.Z >= minForward, state + ": socket forward " + socket.forward);
        Assert.True(socket.up.Y > 0.5f, state + ": socket up " + socket.up);
        Assert.InRange(socket.position.Y, 0.8f, 1.3f);
        Assert.True(socket.position.Z > 0.3f, state + ": hand at " + socket.position);
    }

    [Fact]
    public void Walk_SwingsTheLegsBothWays()
    {
        var c = new AnimatedCharacter(withBody: true);
        var leg = c.Part(Rig + "/Hips/LegL");
        c.Anim.Move();
        // Both start at zero, so the leg must really swing past 30 degrees on each side of its
        // rest pose.
        float min = 0f, max = 0f;
        for (int i = 0; i < 60; i++)
        {
            AnimatedCharacter.Step();
            float x = QuaternionEx.ToEuler(leg.localRotation).X;
            // Angles above 180 are brought to the negative side: 330 becomes −30. Otherwise a
            // backward swing would read as a huge forward one.
            if (x > 180f) x -= 360f;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
        }
        Assert.True(min < -30f && max > 30f, $"leg swing {min}..{max}");
        // Starting to walk must also put out the muzzle flame, which may still burn from a shot
        // that the walk cut short.
        Assert.True(c.Events.flameStops >= 1);
    }

    [Fact]
    public void Dead_LaysTheRobotDown_AndHoldsThePose()
    {
        var c = new AnimatedCharacter(withBody: true);
        var head = c.Part(Rig + "/Hips/Body/Head");
        Assert.True(head.position.Y > 1.1f);
        c.Anim.Died();
        // Long enough for the fall to finish, so the pose taken next is the final one.
        AnimatedCharacter.StepSeconds(1.5f);
        Assert.True(head.position.Y < 0.6f, "head at " + head.position);
        var lying = head.position;
        AnimatedCharacter.StepSeconds(2f);
        // Two more seconds may not shift the head by more than 1e-4, which would reveal a looping
        // clip or a return to idle.
        PlayerRig.Near(lying, head.position, 1e-4f);
    }

    /// <summary>
    /// The test sets the switch once and does not clear it, so the animation has to. If it stayed
    /// on, the graph could enter the punch again and not settle in idle.
    /// </summary>
    [Fact]
    public void Punch_ClearsPunchAtItsEnd_SoItPlaysOnce()
    {
        var c = new AnimatedCharacter();
        c.Animator.SetBool("punch", true);
        // Eight frames let the transition from idle finish, so the current state is the punch
        // itself.
        AnimatedCharacter.Step(8);
        Assert.Equal("Punch", c.State);
        AnimatedCharacter.StepSeconds(0.6f);
        Assert.False(c.Animator.GetBool("punch"));
        AnimatedCharacter.StepSeconds(1f);
        Assert.Equal("idle", c.State);
    }
}
