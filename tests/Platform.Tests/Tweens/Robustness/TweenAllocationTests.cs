/*
 * Checks that running tweens, and starting recyclable ones from a reserve, allocate no managed
 * memory. Both tests first run some frames so that one-time allocations fall outside the measured
 * span, then compare the current thread's allocation counter before and after. They also check
 * that the tweens really moved something, since idle tweens would pass the memory check too.
 */
using System.Numerics;
using Platform;

[Collection("Engine")]
public sealed class TweenAllocationTests
{
    public TweenAllocationTests() => Engine.Reset();

    [Fact]
    public void Frame_AllocatesNothing_WhenManyTweensRun()
    {
        var boxes = new List<Transform>();
        for (int i = 0; i < 50; i++)
        {
            var t = new GameObject("Box" + i).transform;
            boxes.Add(t);
            // The modulo cycles through ease values 0 to 13, so the 50 boxes spread the load over
            // different curves.
            t.DOScale(2f, 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase((Ease)(i % 14));
            t.DOLocalMoveY(1f, 0.9f).SetLoops(-1, LoopType.Restart);
            float v = 0f;
            // Third endless tween per box: 50 × 3 gives the 150 active tweens expected at the end.
            Tweens.To(t, () => v, x => v = x, 1f, 1.3f).SetLoops(-1, LoopType.Incremental).SetUpdate(true);
        }
        // 120 frames are 2 s, longer than the longest loop of 1.3 s, so each tween has wrapped at
        // least once before counting starts.
        for (int i = 0; i < 120; i++) Engine.Step(1f / 60f);
        var before = boxes[0].localScale;
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) Engine.Step(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;
        Assert.NotEqual(before, boxes[0].localScale);
        Assert.Equal(150, Tweens.ActiveCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Reserve_LetsThatManyRecyclableTweensStartAtOnce_WithoutAllocating()
    {
        var boxes = Enumerable.Range(0, 8).Select(i => new GameObject("Box" + i).transform).ToList();
        Tweens.Reserve(8);
        Engine.Step(1f / 60f);

        // Half of them running already: a reserve asked for again counts those and makes nothing more.
        for (int i = 0; i < 4; i++) boxes[i].DOLocalMoveY(1f, 0.5f).SetRecyclable();
        long again = GC.GetAllocatedBytesForCurrentThread();
        Tweens.Reserve(8);
        again = GC.GetAllocatedBytesForCurrentThread() - again;
        // One second lets the four 0.5 s tweens finish before the burst needs all eight.
        for (int i = 0; i < 60; i++) Engine.Step(1f / 60f);

        // A burst of the whole reserve, round after round (a creature pool's deaths all at once).
        long least = SteadyAllocations.Least(1, () =>
        {
            foreach (var b in boxes) b.DOLocalMoveY(b.localPosition.Y + 1f, 0.25f).SetRecyclable();
            // 30 frames are 0.5 s, twice the burst's duration, so each round ends with its tweens
            // done and ready for reuse by the next.
            for (int i = 0; i < 30; i++) Engine.Step(1f / 60f);
        });

        Assert.Equal(0, again);
        Assert.Equal(0, least);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.All(boxes, b => Assert.True(b.localPosition.Y > 0.99f, "the burst's tweens ran"));
    }
}
