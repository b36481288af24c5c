/*
 * Checks when animation events fire and which methods they reach. Each test puts a clip with
 * events on an Animator, adds a probe component to the same object and steps the engine by hand,
 * then reads what the probe recorded. The engine is shared, so it is reset before each test. The
 * step lengths matter, as they decide which events fall into one frame.
 */
using Platform;

[Collection("Engine")]
public sealed class AnimationEventTests
{
    /// <summary>
    /// The constructor runs before each test, so no animator from an earlier one is stepped along.
    /// </summary>
    public AnimationEventTests() => Engine.Reset();

    private static (Animator, EventProbe) LoopWithEvent(float eventTime, float length = 1f, bool loop = true)
    {
        var clip = new AnimationClip("Loop", loop) { length = length };
        clip.AddEvent(eventTime, nameof(EventProbe.OnMark));
        var a = AnimationFixture.Play(clip, out var model);
        // The probe joins the model after the animator but before the first step, so it is there
        // when the first event fires.
        return (a, model.AddComponent<EventProbe>());
    }

    // Frame steps are exact binary fractions, so the play head lands exactly where the table says.
    // Expected: how many times the event fired in each frame.
    [Theory]
    [InlineData(0.5f, 0.125f, new[] { 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 1 })]
    [InlineData(0.5f, 0.375f, new[] { 0, 1, 0, 0, 1, 0, 1, 0 })]       // steps jump over the mark
    [InlineData(0.875f, 0.375f, new[] { 0, 0, 1, 0, 0, 1, 0, 1, 0 })]  // the step across the loop end
    [InlineData(0f, 0.375f, new[] { 1, 0, 1, 0, 0, 1, 0, 0, 1 })]      // time 0: at the start of each loop
    [InlineData(0.5f, 2.5f, new[] { 2, 3, 2 })]                        // several loops in one step: once each
    [InlineData(1f, 0.25f, new[] { 0, 0, 0, 0, 1, 0, 0, 0, 1 })]       // at the very end: in the step that starts there
    public void Event_FiresOncePerLoop_WhenPlayHeadPassesItsTime(float eventTime, float dt, int[] expected)
    {
        var (_, probe) = LoopWithEvent(eventTime);
        var fired = new int[expected.Length];
        for (int f = 0; f < expected.Length; f++)
        {
            // A step covers the time from its start up to, but not including, its end. With steps
            // of 0.375 and an event at 0.5, the second step covers 0.375 to 0.75 and fires; the
            // next to fire is the fifth, which starts at 1.5.
            int before = probe.marks;
            Engine.Step(dt);
            fired[f] = probe.marks - before;
        }
        Assert.Equal(expected, fired);
    }

    [Fact]
    public void Event_FiresOnce_WhenClipDoesNotLoop()
    {
        var (_, probe) = LoopWithEvent(0.5f, loop: false);
        // 40 steps of 0.125 make 5 s, five times the clip's length, so a clip that wrapped round
        // would fire again.
        for (int i = 0; i < 40; i++) Engine.Step(0.125f);
        Assert.Equal(1, probe.marks);
    }

    [Theory]
    [InlineData("Hidden", "Hidden")]
    [InlineData("TakesFloat", "float 2.5")]
    [InlineData("TakesInt", "int 7")]
    [InlineData("TakesString", "string boom")]
    [InlineData("TakesEvent", "event TakesEvent 0.25")]
    public void Event_CallsNamedMethodWithItsParameter_WhenFired(string method, string expected)
    {
        var clip = new AnimationClip("Shot", true) { length = 1f };
        // All three parameters are filled in, so the signature of the receiving method decides
        // which one it gets, or whether it gets the event itself. The method Hidden is private and
        // is still called.
        clip.AddEvent(new AnimationEvent(0.25f, method) { floatParameter = 2.5f, intParameter = 7, stringParameter = "boom" });
        var a = AnimationFixture.Play(clip, out var model);
        var probe = model.AddComponent<EventProbe>();
        Engine.Step(0.5f);
        Assert.Equal(new[] { expected }, probe.calls);
    }

    [Fact]
    public void Event_ReachesEveryComponentWithTheMethod_WhenSeveralHaveIt()
    {
        var (a, probe) = LoopWithEvent(0.25f);
        // This receiver is a plain Component with an internal method, so neither the base class
        // nor the access level may keep the event from it.
        var other = a.gameObject.AddComponent<OtherProbe>();
        Engine.Step(0.5f);
        Assert.Equal(1, probe.marks);
        Assert.Equal(1, other.marks);
    }

    [Fact]
    public void Event_WarnsOnce_WhenNoComponentHasTheMethod()
    {
        var clip = new AnimationClip("Loop", true) { length = 1f };
        clip.AddEvent(0.5f, "NobodyHasThis");
        AnimationFixture.Play(clip, out _);
        // The event comes round 12 times in these 12.5 s, but the missing method is reported only
        // once.
        for (int i = 0; i < 50; i++) Engine.Step(0.25f);
        Assert.Single(Debug.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("NobodyHasThis"));
    }

    [Fact]
    public void Event_StopsTheOldStatesEvents_WhenReceiverPlaysAnotherState()
    {
        var loop = new AnimationClip("Loop", true) { length = 1f };
        loop.AddEvent(0.25f, nameof(EventProbe.PlaysOther));
        loop.AddEvent(0.5f, nameof(EventProbe.OnMark));
        var ctrl = new AnimatorController();
        ctrl.AddState("Loop", loop);
        ctrl.AddState("Other", new AnimationClip("Other", true) { length = 1f });
        var model = AnimationFixture.Model();
        var probe = model.AddComponent<EventProbe>();
        var a = model.AddComponent<Animator>();
        a.controller = ctrl;
        // One step spans both events. The one at 0.25 switches the state, so the one at 0.5 must
        // be dropped although the same step would have reached it.
        Engine.Step(1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Other"));
        Assert.Equal(0, probe.marks);
    }
}
