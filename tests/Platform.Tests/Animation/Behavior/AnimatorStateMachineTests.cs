/*
 * Drives a small character graph through engine frames and checks the animator's current state,
 * its normalised time and the pose of the arm. A test usually builds a Graph, sets parameters or
 * calls Play, steps the engine and reads the result. A parameter change needs a stepped frame
 * before a transition acts on it, while Play and Rebind show in the state info at once. The engine
 * is static state shared between tests, so the constructor resets it and the "Engine" collection
 * keeps these classes from running in parallel.
 */
using System.Numerics;
using Platform;

[Collection("Engine")]
public sealed class AnimatorStateMachineTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this reset runs before each one and also
    /// empties what an earlier test left in the engine.
    /// </summary>
    public AnimatorStateMachineTests() => Engine.Reset();

    /// <summary>
    /// Idle (arm 0°) ⇄ Walk (arm 60°) on the bool "walk"; "Hit" (trigger) from Idle to Hit (arm -30°, 0.5 s, once)
    /// which returns to Idle at its end; "dead" from any state to Dead (arm 90°, once). Cuts unless a test
    /// sets a cross-fade.
    /// </summary>
    private sealed class Graph
    {
        public readonly AnimatorController ctrl = new("Character");
        public readonly AnimatorState idle, walk, hit, dead;
        public readonly AnimatorStateTransition idleToWalk, anyToDead;
        public readonly GameObject model;
        public readonly Animator animator;

        /// <summary>
        /// The fade applies only to the two transitions between Idle and Walk; those into and out
        /// of Hit and into Dead are cuts whatever is passed.
        /// </summary>
        public Graph(float fade = 0f)
        {
            ctrl.AddBool("walk");
            ctrl.AddBool("dead");
            ctrl.AddTrigger("Hit");
            // No transition reads "speed"; its default of 1 is there so that Rebind can be seen to
            // restore a float.
            ctrl.AddFloat("speed", 1f);
            // Idle is added first, and the tests rely on it being the default state: they find the
            // animator there without calling Play.
            idle = ctrl.AddState("Idle", AnimationFixture.HoldArm("idle", 0f));
            walk = ctrl.AddState("Walk", AnimationFixture.HoldArm("walk", 60f));
            var hitClip = AnimationFixture.HoldArm("hit", -30f, loop: false);
            // The length is the divisor of normalised time: 0.2 s into this clip reads as 0.2 /
            // 0.5 = 0.4.
            hitClip.length = 0.5f;
            hit = ctrl.AddState("Hit", hitClip);
            dead = ctrl.AddState("Dead", AnimationFixture.HoldArm("dead", 90f, loop: false));
            idleToWalk = idle.AddTransition(walk).When("walk").WithDuration(fade);
            walk.AddTransition(idle).When("walk", false).WithDuration(fade);
            idle.AddTransition(hit).When("Hit").WithDuration(0f);
            // Exit time is in normalised units, so 1 means one full pass, which is 0.5 s here; no
            // parameter is involved.
            hit.AddTransition(idle).AfterExitTime(1f).WithDuration(0f);
            anyToDead = ctrl.AddAnyStateTransition(dead).When("dead").WithDuration(0f);
            model = AnimationFixture.Model();
            animator = model.AddComponent<Animator>();
            animator.controller = ctrl;
        }

        public bool In(string state) => animator.GetCurrentAnimatorStateInfo(0).IsName(state);
        public float Arm => AnimationFixture.Pitch(AnimationFixture.Arm(model));
    }

    [Fact]
    public void Transition_FollowsBool_WhenSetAndCleared()
    {
        var g = new Graph();
        Engine.Step(0.1f);
        Assert.True(g.In("Idle"));
        g.animator.SetBool("walk", true);
        Engine.Step(0.1f);
        Assert.True(g.In("Walk"));
        Assert.True(g.animator.GetBool("walk"));
        // A further frame is stepped before the pose is read, so the check falls on a frame that
        // Walk has played from its start.
        Engine.Step(0.1f);
        Assert.Equal(60f, g.Arm, 3);
        g.animator.SetBool("walk", false);
        Engine.Step(0.1f);
        Engine.Step(0.1f);
        Assert.True(g.In("Idle"));
        Assert.Equal(0f, g.Arm, 3);
    }

    [Fact]
    public void Trigger_IsUsedUpOnce_WhenTransitionTakesIt()
    {
        var g = new Graph();
        g.animator.SetTrigger("Hit");
        Engine.Step(0.1f);
        Assert.True(g.In("Hit"));
        Assert.False(g.animator.GetTrigger("Hit"));
        // Hit lasts 0.5 s, then exits to Idle and stays there: the trigger was used.
        for (int i = 0; i < 10; i++) Engine.Step(0.1f);
        Assert.True(g.In("Idle"));
        // Another full second is twice the length of Hit, so a trigger that was still set would
        // have shown itself by leaving Idle.
        for (int i = 0; i < 10; i++) Engine.Step(0.1f);
        Assert.True(g.In("Idle"));
    }

    [Fact]
    public void Trigger_StaysSet_WhenNoTransitionFromTheStateUsesIt()
    {
        var g = new Graph();
        // Walk has no transition on "Hit", which makes it the state where the trigger finds no
        // taker and has to wait.
        g.animator.SetBool("walk", true);
        Engine.Step(0.1f);
        g.animator.SetTrigger("Hit");
        Engine.Step(0.1f);
        Assert.True(g.In("Walk"));
        Assert.True(g.animator.GetTrigger("Hit"));
        g.animator.SetBool("walk", false);
        Engine.Step(0.1f); // back to Idle
        Engine.Step(0.1f); // the waiting trigger takes Idle to Hit
        Assert.True(g.In("Hit"));
        Assert.False(g.animator.GetTrigger("Hit"));
        // Resetting a trigger that a transition has already used must simply be accepted; nothing
        // is checked after it.
        g.animator.ResetTrigger("Hit");
    }

    [Theory]
    [InlineData("Idle")]
    [InlineData("Walk")]
    [InlineData("Hit")]
    public void AnyState_ReachesDeadAndHoldsIt_WhenBoolSetFromAnyState(string from)
    {
        var g = new Graph();
        // Play puts the animator straight into the starting state, so the case does not depend on
        // a transition leading there.
        g.animator.Play(from);
        Engine.Step(0.1f);
        g.animator.SetBool("dead", true);
        Engine.Step(0.1f);
        Assert.True(g.In("Dead"));
        // Taken on the frame that entered Dead. The next five frames add 0.5 s, and the margin of
        // 0.4 tells running time from a state that restarts each frame.
        float before = g.animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        for (int i = 0; i < 5; i++) Engine.Step(0.1f);
        // Not restarted every frame although "dead" stays true.
        Assert.True(g.animator.GetCurrentAnimatorStateInfo(0).normalizedTime > before + 0.4f);
        Assert.Equal(90f, g.Arm, 3);
    }

    [Fact]
    public void AnyState_RestartsItsState_WhenAllowedToTransitionToSelf()
    {
        var g = new Graph();
        // With "dead" still true, the second frame takes the transition from Dead to Dead again,
        // so the time reads 0 and not 0.1.
        g.anyToDead.canTransitionToSelf = true;
        g.animator.SetBool("dead", true);
        Engine.Step(0.1f);
        Engine.Step(0.1f);
        Assert.True(g.In("Dead"));
        Assert.Equal(0f, g.animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);
    }

    [Fact]
    public void Play_JumpsToNamedStateFromItsStart_WhenCalledAgain()
    {
        var g = new Graph();
        g.animator.Play("Hit");
        Engine.Step(0.2f);
        Assert.True(g.In("Hit"));
        Assert.Equal(0.4f, g.animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        Assert.Equal(-30f, g.Arm, 3);
        // Hit is already playing at 0.4 here. Starting over gives 0.1 / 0.5 = 0.2 after the next
        // frame, where carrying on would give 0.6.
        g.animator.Play("Hit");
        Engine.Step(0.1f);
        Assert.Equal(0.2f, g.animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        // The state can also be named with its layer in front, and the last argument is the
        // normalised start time. No frame is stepped before the checks, so the jump must show at
        // once.
        g.animator.Play("Base Layer.Walk", -1, 0.5f);
        Assert.True(g.In("Walk"));
        Assert.Equal(0.5f, g.animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    [Fact]
    public void Play_WarnsAndStays_WhenStateUnknown()
    {
        var g = new Graph();
        g.animator.Play("Nope");
        Engine.Step(0.1f);
        Assert.True(g.In("Idle"));
        Assert.Contains(Debug.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("Nope"));
    }

    [Fact]
    public void ExitTime_LeavesOneShotState_WhenItHasPlayedThrough()
    {
        var g = new Graph();
        g.animator.Play("Hit");
        // 0.125 is exact in binary, so four steps add up to exactly 0.5 s and the exit does not
        // hang on rounding.
        for (int i = 0; i < 4; i++) Engine.Step(0.125f); // 0.5 s: the last frame reaches normalised time 1
        Assert.True(g.In("Idle"));
    }

    [Fact]
    public void Rebind_ReturnsToDefaultStateParametersAndRestPose_WhenCalled()
    {
        var g = new Graph();
        var arm = AnimationFixture.Arm(g.model);
        // Read before the first frame, while no clip has posed the arm yet.
        var rest = arm.localPosition;
        g.animator.SetBool("walk", true);
        g.animator.SetFloat("speed", 3f);
        Engine.Step(0.1f);
        Engine.Step(0.1f);
        Assert.Equal(60f, g.Arm, 3);

        // Nothing is stepped between this call and the checks: parameters, state and pose must all
        // be back when it returns.
        g.animator.Rebind();
        Assert.False(g.animator.GetBool("walk"));
        Assert.Equal(1f, g.animator.GetFloat("speed"));
        Assert.True(g.In("Idle"));
        Assert.Equal(0f, g.animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal(0f, g.Arm, 3);
        Assert.Equal(rest, arm.localPosition);
    }

    [Fact]
    public void UpdateZero_PosesStateWithoutMovingTime_WhenCalled()
    {
        var g = new Graph();
        g.animator.Play("Hit");
        // A zero-length update applies the pose of the state that Play chose but leaves its time
        // at 0, so the arm is at -30° without an engine frame.
        g.animator.Update(0f);
        Assert.Equal(-30f, g.Arm, 3);
        Assert.True(g.In("Hit"));
        Assert.Equal(0f, g.animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Fact]
    public void CrossFade_BlendsAndReachesTargetPose_WhenDurationHasPassed()
    {
        var g = new Graph(fade: 0.25f);
        Engine.Step(0.125f);
        g.animator.SetBool("walk", true);
        // The frame that notices the bool only starts the fade; its own 0.125 s does not count
        // towards the 0.25 s duration.
        Engine.Step(0.125f); // the transition starts here
        Assert.True(g.animator.IsInTransition(0));
        Engine.Step(0.125f); // half-way
        // 0.125 s of 0.25 s is a weight of 0.5, so the arm lies midway between 0° and 60°. Until
        // the fade ends, Idle stays the current state and Walk is the next one.
        Assert.Equal(30f, g.Arm, 2);
        Assert.True(g.In("Idle"));
        Assert.True(g.animator.GetNextAnimatorStateInfo(0).IsName("Walk"));
        Engine.Step(0.125f); // the whole duration
        Assert.False(g.animator.IsInTransition(0));
        Assert.True(g.In("Walk"));
        Assert.Equal(60f, g.Arm, 3);
    }

    [Fact]
    public void Clip_PosesChildPart_WhenSampledMidway()
    {
        var clip = new AnimationClip("Swing", loop: false);
        clip.SetCurve("Body/ArmL", ClipProperty.LocalEulerX, AnimationCurve.Linear(0f, 0f, 1f, 90f));
        clip.SetCurve("Body", typeof(Transform), "localPosition.y", AnimationCurve.Linear(0f, 1f, 1f, 2f));
        // The null curves leave x and z unanimated, so only y goes from 1 to 3.
        clip.SetLocalScale("Body/ArmL", null, AnimationCurve.Linear(0f, 1f, 1f, 3f), null);
        var a = AnimationFixture.Play(clip, out var model);
        Engine.Step(0.5f);
        var arm = AnimationFixture.Arm(model);
        // Half-way along the linear curves: 0 to 90 gives 45, 1 to 2 gives 1.5 and 1 to 3 gives 2.
        Assert.Equal(45f, AnimationFixture.Pitch(arm), 3);
        Assert.Equal(QuaternionEx.Euler(45f, 0f, 0f), arm.localRotation);
        Assert.Equal(new Vector3(0f, 1.5f, 0f), model.transform.Find("Body").localPosition);
        Assert.Equal(new Vector3(1f, 2f, 1f), arm.localScale);
        // Axes the clip leaves alone keep the rest pose.
        Assert.Equal(new Vector3(0.5f, 0f, 0f), arm.localPosition);
        // Far past the end of a clip that does not loop, the pose holds the last key at 90° while
        // normalised time keeps counting, 0.5 + 5 = 5.5.
        Engine.Step(5f);
        Assert.Equal(90f, AnimationFixture.Pitch(arm), 2);
        Assert.Equal(5.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    [Fact]
    public void Reenable_RestartsFromDefaults_WhenStateIsNotKept()
    {
        var g = new Graph();
        g.animator.SetBool("walk", true);
        Engine.Step(0.1f);
        // Switching the model off and on within one frame is enough to drop the state and the
        // parameters, with no step in between.
        g.model.SetActive(false);
        g.model.SetActive(true);
        Assert.True(g.In("Idle"));
        Assert.False(g.animator.GetBool("walk"));
    }

    [Fact]
    public void Parameter_WarnsOnceAndIgnores_WhenNameUnknown()
    {
        var g = new Graph();
        // Thirty writes to a name the controller lacks may give one warning between them; the read
        // below returns false and must not add a second.
        for (int i = 0; i < 30; i++) g.animator.SetBool("Play", true);
        Assert.False(g.animator.GetBool("Play"));
        Assert.Single(Debug.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("'Play'"));
    }

    [Fact]
    public void Speed_ScalesStateTime_WhenAnimatorAndStateSpeedsSet()
    {
        var g = new Graph();
        g.idle.speed = 2f;
        g.animator.speed = 0.5f;
        Engine.Step(0.25f);
        // Both speeds multiply the frame time: 0.25 s × 2 × 0.5 = 0.25 s of state time. An
        // animator speed of 0 then freezes it there.
        Assert.Equal(0.25f, g.animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);
        g.animator.speed = 0f;
        Engine.Step(0.25f);
        Assert.Equal(0.25f, g.animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);
    }
}
