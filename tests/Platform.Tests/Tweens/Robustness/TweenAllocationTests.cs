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
            t.DOScale(2f, 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase((Ease)(i % 14));
            t.DOLocalMoveY(1f, 0.9f).SetLoops(-1, LoopType.Restart);
            float v = 0f;
            Tweens.To(t, () => v, x => v = x, 1f, 1.3f).SetLoops(-1, LoopType.Incremental).SetUpdate(true);
        }
        for (int i = 0; i < 120; i++) Engine.Step(1f / 60f);
        var before = boxes[0].localScale;
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) Engine.Step(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;
        Assert.NotEqual(before, boxes[0].localScale);
        Assert.Equal(150, Tweens.ActiveCount);
        Assert.Equal(0, allocated);
    }
}
