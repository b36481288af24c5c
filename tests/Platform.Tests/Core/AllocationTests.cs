/*
 * Checks that a warmed-up frame loop allocates nothing with 1000 components that have no callbacks
 * and 200 that run Update, LateUpdate and FixedUpdate.
 */
using Platform;

[Collection("Engine")]
public sealed class AllocationTests
{
    public AllocationTests() => Engine.Reset();

    private sealed class Worker : Behaviour
    {
        public float Acc;
        public override void Update() => Acc += Time.deltaTime;
        public override void LateUpdate() => Acc *= 0.5f;
        public override void FixedUpdate() => Acc += 1f;
    }

    /// <summary>
    /// Overrides no callback, so a thousand of these load the scene without giving the frame loop
    /// work of their own.
    /// </summary>
    private sealed class IdleThing : Behaviour { }

    [Fact]
    public void FrameLoop_WithThousandIdleAndTwoHundredBusy_AllocatesNothing()
    {
        for (int i = 0; i < 1000; i++) new GameObject("idle" + i).AddComponent<IdleThing>();
        for (int i = 0; i < 200; i++) new GameObject("busy" + i).AddComponent<Worker>();
        for (int i = 0; i < 120; i++) Engine.Step(1f / 60f); // warm-up
        Assert.Equal(0, SteadyAllocations.Least(600, () => Engine.Step(1f / 60f)));
    }
}
