using System.Collections;
using Platform;

/// <summary>A game left running for days or weeks keeps correct time: its clocks and timers still advance.</summary>
[Collection("Engine")]
public sealed class LongSessionClockTests
{
    public LongSessionClockTests() => Engine.Reset();

    private sealed class Timers : Behaviour
    {
        public double RoutineWoke = -1, RealtimeWoke = -1, InvokeRan = -1;
        public int Repeats;

        public IEnumerator Scaled()
        {
            yield return new WaitForSeconds(1f);
            RoutineWoke = Time.timeAsDouble;
        }

        public IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(2f);
            RealtimeWoke = Time.realtimeSinceStartupAsDouble;
        }

        public void Ping() => InvokeRan = Time.timeAsDouble;

        public void Tick() => Repeats++;
    }

    // 2^19 s is about six days (a float clock stops there), 2^24 s about six months; a day in between runs fast.
    [Theory]
    [InlineData(259_200d)]
    [InlineData(524_288d)]
    [InlineData(16_777_216d)]
    public void ClocksTimersAndRoutines_KeepTime_WhenTheGameHasRunForDays(double start)
    {
        Time.timeAsDouble = Time.unscaledTimeAsDouble = Time.realtimeSinceStartupAsDouble = Time.fixedTimeAsDouble = start;
        var t = new GameObject("timers").AddComponent<Timers>();
        var doomed = new GameObject("doomed");
        t.StartCoroutine(t.Scaled());
        t.StartCoroutine(t.Real());
        t.Invoke(nameof(Timers.Ping), 0.5f);
        t.InvokeRepeating(nameof(Timers.Tick), 0.25f, 0.25f);
        EngineObject.Destroy(doomed, 1.5f);
        const float dt = 1f / 60f;

        for (int i = 0; i < 150; i++) Engine.Step(dt); // 2.5 s

        Assert.Equal(2.5, Time.timeAsDouble - start, 6);
        Assert.Equal(2.5, Time.realtimeSinceStartupAsDouble - start, 6);
        Assert.Equal(2.5, Time.unscaledTimeAsDouble - start, 6);
        Assert.InRange(Time.fixedTimeAsDouble - start, 2.46, 2.5);
        Assert.InRange(t.InvokeRan - start, 0.5 - 1e-6, 0.5 + dt);
        Assert.InRange(t.RoutineWoke - start, 1.0 - 1e-6, 1.0 + dt);
        Assert.InRange(t.RealtimeWoke - start, 2.0 - 1e-6, 2.0 + dt);
        Assert.InRange(t.Repeats, 9, 10);
        Assert.True(doomed == null, "the timed destroy never came");
        // The float view may be coarse this far in, but it moves with the clock.
        Assert.Equal((float)(start + 2.5), Time.time);
    }
}
