/*
 * Measures the managed bytes allocated on the test thread while animators play, fire events,
 * cross-fade or come out of a pool, and expects none. Graphs and models are built first and run or
 * set aside outside the measured stretch, so one-time costs are not counted.
 */
using Platform;

[Collection("Engine")]
public sealed class AnimatorAllocationTests
{
    public AnimatorAllocationTests() => Engine.Reset();

    [Fact]
    public void Frame_AllocatesNothing_WhenAnimatorsFireEventsAndCrossFade()
    {
        var walk = AnimationFixture.HoldArm("walk", 40f);
        walk.length = 0.5f;
        walk.SetCurve("Body", ClipProperty.LocalPositionY, AnimationCurve.EaseInOut(0f, 1f, 0.5f, 1.2f));
        // The two events sit at different times in the 0.5 s clip, and one carries a float
        // argument, so both kinds of call are measured.
        walk.AddEvent(new AnimationEvent(0.1f, nameof(EventProbe.AddFloat)) { floatParameter = 1f });
        walk.AddEvent(0.3f, nameof(EventProbe.OnMark));
        var ctrl = new AnimatorController();
        ctrl.AddBool("walk");
        var idle = ctrl.AddState("Idle", AnimationFixture.HoldArm("idle", 0f));
        var walking = ctrl.AddState("Walk", walk);
        idle.AddTransition(walking).When("walk").WithDuration(0.1f);
        walking.AddTransition(idle).When("walk", false).WithDuration(0.1f);

        var animators = new List<Animator>();
        var probes = new List<EventProbe>();
        for (int i = 0; i < 10; i++)
        {
            var model = AnimationFixture.Model();
            probes.Add(model.AddComponent<EventProbe>());
            var a = model.AddComponent<Animator>();
            a.controller = ctrl;
            animators.Add(a);
        }

        void Frames(int n, int offset)
        {
            for (int f = 0; f < n; f++)
            {
                // Flips "walk" every 90 frames, or 1.5 s. The offset carries the count on from the
                // warm-up, so the first flip while measuring comes at f = 60.
                if ((f + offset) % 90 == 0)
                    foreach (var a in animators) a.SetBool("walk", !a.GetBool("walk"));
                Engine.Step(1f / 60f);
            }
        }

        // The warm-up flips at frames 0, 90, 180 and 270, so fades in both directions have run
        // before measuring starts.
        Frames(300, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int marksBefore = probes[0].marks;
        Frames(600, 300);
        // Read before the asserts, so that whatever they allocate stays out of the figure.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(probes[0].marks - marksBefore >= 5, "events fired while measuring");
        Assert.True(probes[0].sum > 5f, "parameter events fired");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void PooledAnimator_PutAwayBeforeItsFirstFrame_ComesOutWithoutAllocating()
    {
        var ctrl = new AnimatorController();
        ctrl.AddBool("walk", true);
        ctrl.AddFloat("speed");
        ctrl.AddState("Idle", AnimationFixture.HoldArm("idle", 0f));
        var animators = new List<Animator>();
        for (int i = 0; i < 3; i++)
        {
            // As a pool fills: made, bound, put away at once, before it ever played a frame.
            var model = AnimationFixture.Model();
            var a = model.AddComponent<Animator>();
            a.controller = ctrl;
            model.SetActive(false);
            animators.Add(a);
        }
        for (int i = 0; i < 10; i++) Engine.Step(1f / 60f);

        // Each window brings a different one out for the first time.
        int next = 0;
        // Each run of the action takes the next animator from the list, so it may run three times
        // at most.
        long least = SteadyAllocations.Least(1, () =>
        {
            animators[next++].gameObject.SetActive(true);
            Engine.Step(1f / 60f);
        });

        Assert.Equal(0, least);
        // The default of "walk" is true here, so a parameter left at plain false would be noticed.
        Assert.True(animators[0].GetBool("walk"), "the parameters start at their defaults");
    }
}
