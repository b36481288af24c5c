/*
 * Covers work spread over frames: coroutines, reusable routines and calls delayed by method name.
 * Small nested behaviours log or count what ran, and the tests step the engine and compare. The
 * two mechanisms differ in what ends them: deactivating the object stops its routines but not its
 * delayed calls, while destroying it ends both. Routines take their first step inside the starting
 * call, so counts include one step before any frame has run.
 */
using System.Collections;
using Platform;

[Collection("Engine")]
public sealed class RoutineTests
{
    public RoutineTests() => Engine.Reset();

    private sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();
        public int Calls;

        public IEnumerator Waits(YieldInstruction wait, string tag)
        {
            Log.Add(tag + " begin");
            yield return wait;
            // Logs the scaled time and then the real time, so one string shows which clock the
            // wait followed.
            Log.Add(tag + " end@" + Time.time.ToString("0.00") + "/" + Time.realtimeSinceStartup.ToString("0.00"));
        }

        public IEnumerator Frames()
        {
            // Never ends by itself, so the number of entries tells exactly when something stopped
            // it.
            for (int i = 0; ; i++)
            {
                Log.Add("frame " + i);
                yield return null;
            }
        }

        public void Ping() => Calls++;
    }

    private class Ticker : Behaviour
    {
        public int Ticks;
        private void Tick() => Ticks++;
    }

    /// <summary>
    /// Inherits Tick, which is private to Ticker. Reflection on the derived type does not return
    /// private base methods, so finding it by name takes a search through the base types.
    /// </summary>
    private sealed class LateTicker : Ticker { }

    private static Host Make() => new GameObject("h").AddComponent<Host>();

    [Fact]
    public void FirstStep_RunsInsideStartCoroutine()
    {
        var h = Make();
        h.StartCoroutine(h.Waits(new WaitForSeconds(1f), "a"));
        Assert.Equal(new[] { "a begin" }, h.Log);
    }

    [Theory]
    [InlineData(false, "a end@0.50/1.00")] // scaled seconds: 1 s of scaled time at half speed takes 2 real s
    [InlineData(true, "a end@0.25/0.50")]  // real seconds ignore the time scale
    public void Waits_CountScaledOrRealTime(bool realtime, string expected)
    {
        Time.timeScale = 0.5f;
        var h = Make();
        YieldInstruction wait = realtime ? new WaitForSecondsRealtime(0.5f) : new WaitForSeconds(0.5f);
        h.StartCoroutine(h.Waits(wait, "a"));
        // Each step is 0.05 real s and 0.025 scaled s, so the scaled wait of 0.5 s takes 20 steps
        // and the real one 10. The limit of 40 only keeps a wait that never ends from hanging the
        // test.
        for (int i = 0; i < 40 && h.Log.Count < 2; i++) Engine.Step(0.05f);
        Assert.Equal(expected, h.Log[1]);
    }

    [Fact]
    public void Routine_StopsWhenObjectDeactivated_AndDoesNotResume()
    {
        var h = Make();
        h.StartCoroutine(h.Frames());
        Engine.Step(0.01f);
        h.gameObject.SetActive(false);
        Engine.Step(0.01f);
        h.gameObject.SetActive(true);
        Engine.Step(0.01f);
        // "frame 0" comes from the start and "frame 1" from the first step. After reactivation
        // nothing is added, so the routine was ended and not paused.
        Assert.Equal(new[] { "frame 0", "frame 1" }, h.Log);
    }

    [Fact]
    public void Routine_KeepsRunningWhenOnlyTheBehaviourIsDisabled()
    {
        var h = Make();
        h.StartCoroutine(h.Frames());
        h.enabled = false;
        Engine.Step(0.01f);
        Assert.Equal(2, h.Log.Count);
    }

    [Fact]
    public void Routine_StopsWhenDestroyed()
    {
        var h = Make();
        h.StartCoroutine(h.Frames());
        EngineObject.Destroy(h);
        Engine.Step(0.01f);
        Engine.Step(0.01f);
        Assert.Equal(2, h.Log.Count); // frame 0 at start, frame 1 in the frame it was destroyed
    }

    private sealed class ThreeSteps : ReusableRoutine
    {
        public int Steps, Left;
        /// <summary>
        /// Puts the countdown back at each start. Steps is left alone and counts across all runs.
        /// </summary>
        public override void Reset() => Left = 3;
        public override bool MoveNext()
        {
            Steps++;
            // Left goes 3, 2, 1, 0, so the first two calls return true and the third ends the
            // routine.
            return --Left > 0;
        }
    }

    [Fact]
    public void ReusableRoutine_RunsLikeARoutine_EndsEveryWay_AndRestartsWithoutAllocating()
    {
        var h = Make();
        var r = new ThreeSteps();
        h.StartRoutine(r);
        Assert.Equal(1, r.Steps); // the first step inside the call
        Assert.True(r.IsRunning);
        // A routine object holds the state of one run, so starting it again while it runs is
        // refused.
        Assert.Throws<InvalidOperationException>(() => h.StartRoutine(r));
        Engine.Step(0.01f);
        Engine.Step(0.01f);
        Assert.Equal(3, r.Steps);
        Assert.False(r.IsRunning); // ended by its last step

        h.StartRoutine(r);
        h.StopAllCoroutines();
        Assert.False(r.IsRunning);
        h.StartRoutine(r);
        h.gameObject.SetActive(false);
        Assert.False(r.IsRunning);
        h.gameObject.SetActive(true);
        Engine.Step(0.01f);
        // 3 steps from the full run plus the first step of each of the two runs that were cut
        // short.
        Assert.Equal(5, r.Steps); // stopped routines took no further step

        Assert.Equal(0, SteadyAllocations.Least(300, () =>
        {
            // A run takes one step in the call and two in frames, so this restarts it on every
            // second pass and the measurement includes restarts.
            if (!r.IsRunning) h.StartRoutine(r);
            Engine.Step(0.01f);
        }));
    }

    [Fact]
    public void NestedRoutine_AndWaitingOnAnother_Complete()
    {
        var h = Make();
        IEnumerator Outer()
        {
            // Yielding an enumerator runs it to its end before Outer goes on; yielding the started
            // coroutine below waits for that one instead.
            yield return h.Waits(new WaitForSeconds(0.1f), "inner");
            var other = h.StartCoroutine(h.Waits(new WaitForSeconds(0.1f), "other"));
            yield return other;
            h.Log.Add("outer done");
        }
        h.StartCoroutine(Outer());
        for (int i = 0; i < 30; i++) Engine.Step(0.02f);
        Assert.Equal("outer done", h.Log[^1]);
        // Begin and end of "inner", begin and end of "other", then "outer done".
        Assert.Equal(5, h.Log.Count);
    }

    [Fact]
    public void DelayedCall_RunsOnInactiveObject_ButNotAfterDestroy()
    {
        var h = Make();
        h.Invoke(nameof(Host.Ping), 0.1f);
        // Deactivation would stop a coroutine, but the delayed call still comes due after 0.1 s.
        h.gameObject.SetActive(false);
        for (int i = 0; i < 10; i++) Engine.Step(0.02f);
        Assert.Equal(1, h.Calls);

        var d = Make();
        d.Invoke(nameof(Host.Ping), 0.1f);
        EngineObject.Destroy(d.gameObject);
        for (int i = 0; i < 10; i++) Engine.Step(0.02f);
        // The C# object can still be read after the destroy, and its count shows that the pending
        // call was dropped.
        Assert.Equal(0, d.Calls);
    }

    [Fact]
    public void DelayedCall_CancelAndRepeat()
    {
        var h = Make();
        h.Invoke(nameof(Host.Ping), 0.1f);
        Assert.True(h.IsInvoking(nameof(Host.Ping)));
        // Without the cancel, the single call would also come at 0.1 s and make the count 6.
        h.CancelInvoke(nameof(Host.Ping));
        h.InvokeRepeating(nameof(Host.Ping), 0.1f, 0.1f);
        for (int i = 0; i < 25; i++) Engine.Step(0.02f); // 0.5 s: calls at 0.1 .. 0.5
        Assert.Equal(5, h.Calls);
    }

    [Fact]
    public void DelayedCall_UnknownMethod_LogsAnError()
    {
        var h = Make();
        h.Invoke("NoSuchMethod", 0f);
        // No frame is stepped, so the error has to come from the Invoke call itself.
        Assert.Contains(Debug.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("NoSuchMethod"));
    }

    [Fact]
    public void DelayedCall_OnFreshObjectsOfACalledType_ReachesEachObject_AndAllocatesNothing()
    {
        // A pooled creature's first death schedules its calls; only its type's very first call may cost anything.
        var warm = new Behaviour[] { Make(), new GameObject("t").AddComponent<LateTicker>() };
        // Three calls each, due at once, so the warm objects end with a count of 3 that the later
        // calls must not change. Tick is private, so it is named by a literal string.
        foreach (var b in warm)
            for (int k = 0; k < 3; k++) b.Invoke(b is Host ? nameof(Host.Ping) : "Tick", 0f);
        Engine.Step(0.02f);

        var hosts = new[] { Make(), Make() };
        var tickers = new[] { new GameObject("t1").AddComponent<LateTicker>(), new GameObject("t2").AddComponent<LateTicker>() };
        Engine.Step(0.02f);
        // Only the scheduling is measured: the objects exist already, and the cost is taken before
        // the frames that run the calls.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var h in hosts) h.Invoke(nameof(Host.Ping), 0.05f);
        tickers[0].Invoke("Tick", 0.05f);
        tickers[1].Invoke("Tick", 0.05f); // a private method of the base type
        long cost = GC.GetAllocatedBytesForCurrentThread() - before;
        for (int i = 0; i < 5; i++) Engine.Step(0.02f);

        Assert.Equal(0, cost);
        // Warm objects stay at 3 and each fresh one gets exactly 1, so what is kept for a type
        // must not hold on to the first object it was called on.
        Assert.Equal(new[] { 3, 1, 1 }, new[] { ((Host)warm[0]).Calls, hosts[0].Calls, hosts[1].Calls });
        Assert.Equal(new[] { 3, 1, 1 }, new[] { ((Ticker)warm[1]).Ticks, tickers[0].Ticks, tickers[1].Ticks });
    }
}
