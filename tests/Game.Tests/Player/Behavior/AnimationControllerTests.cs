/// <summary>
/// Runs AnimationController against the robot's real animator on an AnimatedCharacter, and reads
/// back the animator's parameters, its current state and, once, the pose of a leg. SetType chooses
/// the parameters and the state that a later ShootAnim plays, so the order of these calls matters.
/// Some effects are checked straight after the call; others need engine steps at 60 frames a
/// second, because the animator has to move through its transitions.
/// </summary>
[Collection("Engine")]
public sealed class AnimationControllerTests
{
    public AnimationControllerTests() => GameStatics.ResetAll();

    /// <summary>
    /// The names are looked up by reflection, so each must match a public method of
    /// AnimationController without parameters; renaming one breaks its row at run time, not at
    /// compile time.
    /// </summary>
    public static TheoryData<string, string[], string[]> Operations => new()
    {
        // operation, parameters expected true afterwards, parameters expected false that were true before
        { "Move", new[] { "walk" }, new string[0] },
        { "MoveStop", new string[0], new[] { "walk" } },
        { "Died", new[] { "dead" }, new[] { "walk" } },
        { "GetHit", new[] { "Hit" }, new string[0] },
        { "MeleeAnimStop", new string[0], new[] { "melee" } },
        { "PunchAnimStop", new string[0], new[] { "punch" } },
        { "ShootAnimStop", new string[0], new string[0] },
        { "AttackAnimStop", new string[0], new string[0] },
        { "Idle", new string[0], new string[0] },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Operation_SetsExactlyItsAnimatorParameters(string operation, string[] raised, string[] lowered)
    {
        var c = new AnimatedCharacter();
        // A character that walks, holds a melee and a punch flag and a shot flag (set from outside: the weapon's
        // shot is not a held one, so the shot operations must leave it alone).
        foreach (var name in new[] { "walk", "melee", "punch", "Shoot" }) c.Animator.SetBool(name, true);
        // Taken after the flags are raised, so the comparison covers the whole parameter set:
        // anything a row does not name must keep its value. For "Died" only "dead" and "walk" may
        // differ.
        var before = c.Parameters();

        typeof(AnimationController).GetMethod(operation).Invoke(c.Anim, null);

        var expected = new Dictionary<string, bool>(before);
        foreach (var name in raised) expected[name] = true;
        foreach (var name in lowered) expected[name] = false;
        Assert.Equal(expected, c.Parameters());
    }

    /// <summary>
    /// The minigun is the one ranged weapon here that is not a hand gun, and the one whose shot
    /// stays held. The katana row still names "pistolShoot", because choosing a melee weapon leaves
    /// the shot state as a new controller has it.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, string, bool> WeaponSets => new()
    {
        // weapon, "ranged", "melee", "Pistol", state a shot plays, "Shoot" after a shot
        { "pistol", true, false, true, "pistolShoot", false },
        { "shotgun", true, false, true, "shotgunShoot", false },
        { "minigun", true, false, false, "rifleShootMinigun", true },
        { "katana", false, true, false, "pistolShoot", false },
    };

    [Theory]
    [MemberData(nameof(WeaponSets))]
    public void SetType_SwitchesTheAnimationSet_ToTheWeapon(string weapon, bool ranged, bool melee, bool pistol, string shotState, bool shootHeld)
    {
        var c = new AnimatedCharacter();
        c.Anim.SetType(AnimatedCharacter.ByName(weapon));
        Assert.Equal(ranged, c.Animator.GetBool("ranged"));
        Assert.Equal(melee, c.Animator.GetBool("melee"));
        Assert.Equal(pistol, c.Animator.GetBool("Pistol"));

        c.Anim.ShootAnim();
        // Read without a step in between, so the shot's state has to be entered during the call
        // itself.
        Assert.Equal(shotState, c.State);
        Assert.Equal(shootHeld, c.Animator.GetBool("Shoot"));

        c.Anim.ShootAnimStop();
        Assert.False(c.Animator.GetBool("Shoot"));
    }

    [Fact]
    public void MeleeBranch_KeepsTheLastShotState()
    {
        var c = new AnimatedCharacter();
        // The shotgun comes first so that the remembered shot state differs from the starting
        // "pistolShoot"; otherwise a reset state and a kept one would look the same.
        c.Anim.SetType(AnimatedCharacter.Shotgun);
        c.Anim.SetType(AnimatedCharacter.Katana);
        Assert.False(c.Animator.GetBool("Pistol")); // put back by the reset, not by the melee branch
        c.Anim.ShootAnim();
        Assert.Equal("shotgunShoot", c.State);
        c.Anim.MeleeAnim();
        Assert.Equal("meleeSlash", c.State);
    }

    [Fact]
    public void HandGunAfterALongGun_NoLongerHoldsShoot()
    {
        var c = new AnimatedCharacter();
        // The minigun makes shots held, and the pistol chosen after it has to undo that, or its
        // first shot would leave "Shoot" raised.
        c.Anim.SetType(AnimatedCharacter.Minigun);
        c.Anim.SetType(AnimatedCharacter.Pistol);
        c.Anim.ShootAnim();
        Assert.Equal("pistolShoot", c.State);
        Assert.False(c.Animator.GetBool("Shoot"));
    }

    [Theory]
    [InlineData(true, "meleeSlash")]
    [InlineData(false, "Attack")]
    public void MeleeAnim_PlaysTheWielderStrike(bool isPlayer, string state)
    {
        // The strike depends on the isPlayer flag of the WeaponController, which the helper sets
        // from this argument.
        var c = new AnimatedCharacter(isPlayer);
        c.Anim.MeleeAnim();
        Assert.Equal(state, c.State);
    }

    [Fact]
    public void PunchAnim_PlaysPunch_AndIdleTouchesNothing()
    {
        var c = new AnimatedCharacter();
        c.Anim.Idle();
        Assert.Equal("idle", c.State);
        c.Anim.PunchAnim();
        Assert.Equal("Punch", c.State);
    }

    [Fact]
    public void Minigun_StaysInItsLoopWhileShotsComeIn_AndLeavesItWhenTheShotStops()
    {
        var c = new AnimatedCharacter();
        c.Anim.SetType(AnimatedCharacter.Minigun);
        for (int i = 0; i < 10; i++)
        {
            c.Anim.ShootAnim();
            // Twelve frames put 0.2 seconds between shots, so the loop is watched over two
            // seconds. A new shot must neither drop the held flag nor leave the state.
            AnimatedCharacter.Step(12);
            Assert.Equal("rifleShootMinigun", c.State);
            Assert.True(c.Animator.GetBool("Shoot"));
        }
        c.Anim.ShootAnimStop();
        // Clearing the flag does not change the state by itself; half a second lets the animator
        // go back to idle.
        AnimatedCharacter.Step(30);
        Assert.Equal("idle", c.State);
    }

    [Fact]
    public void ResetAnim_PutsTheAnimatorBackToItsStart_AndPosesItAtOnce()
    {
        // The body is needed here because the test reads the rotation of a real leg.
        var c = new AnimatedCharacter(withBody: true);
        var leg = c.Part(PlayerTemplate.RigName + "/Hips/LegL");
        var rest = leg.localRotation;
        c.Anim.Move();
        AnimatedCharacter.Step(20);
        Assert.Equal("walk", c.State);
        // Makes sure the walk has really bent the leg; without this the check after the reset
        // could pass on a leg that did not move.
        Assert.True(QuaternionEx.Angle(rest, leg.localRotation) > 5f);

        c.Anim.ResetAnim();
        Assert.Equal("idle", c.State);
        Assert.False(c.Animator.GetBool("walk"));
        // No step has run since the reset, so the pose must be applied within the call; half a
        // degree allows for rounding.
        Assert.True(QuaternionEx.Angle(rest, leg.localRotation) < 0.5f);
    }

    [Fact]
    public void Death_ClearsWalkBeforeDead_AndAKillingHitAfterItDoesNotLeaveTheDeadPose()
    {
        var c = new AnimatedCharacter();
        c.Anim.Move();
        AnimatedCharacter.Step(5);
        c.Anim.Died();
        // The hit arrives after the death, as from the blow that killed. The 90 frames, one and a
        // half seconds, give a wrong flinch time to pull the character out of "dead".
        c.Anim.GetHit();
        AnimatedCharacter.Step(90);
        Assert.Equal("dead", c.State);
        Assert.False(c.Animator.GetBool("walk"));
        Assert.True(c.Animator.GetBool("dead"));
    }

    [Fact]
    public void Hit_FlinchesAndReturns_WhileAlive()
    {
        var c = new AnimatedCharacter();
        c.Anim.GetHit();
        AnimatedCharacter.Step(8);
        Assert.Equal("Hit", c.State);
        // The trigger is used up by entering the state, so a single hit cannot start a second
        // flinch.
        Assert.False(c.Animator.GetTrigger("Hit"));
        AnimatedCharacter.Step(40);
        Assert.Equal("idle", c.State);
    }

    [Fact]
    public void ACharacterWithoutAWeaponController_StrikesAsACreature()
    {
        // Built by hand because AnimatedCharacter adds a WeaponController, and this case needs a
        // character without one.
        var go = new GameObject("Dummy");
        var animator = go.AddComponent<Animator>();
        animator.controller = PlayerAnimator.BuildController();
        var anim = go.AddComponent<AnimationController>();
        anim.animator = animator;
        AnimatedCharacter.Step();
        anim.MeleeAnim();
        Assert.Equal("Attack", animator.GetCurrentAnimatorStateInfo(0).stateName);
    }
}
