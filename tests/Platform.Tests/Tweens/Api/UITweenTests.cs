using Platform;

[Collection("Engine")]
public sealed class UITweenTests
{
    public UITweenTests() => Engine.Reset();

    [Fact]
    public void Counter_WritesWholeNumbers_AndEndsOnTheTarget_LatestCountWinning()
    {
        var text = new GameObject("t", typeof(RectTransform)).AddComponent<Text>();
        text.DOCounter(0, 250, 1f);
        var seen = new HashSet<string>();
        for (int i = 0; i < 30; i++)
        {
            Engine.Step(1f / 60f);
            seen.Add(text.text);
        }
        Assert.All(seen, s => Assert.Matches("^[0-9]+$", s));
        // A second count started mid-way ends last, on its own target.
        text.DOCounter(int.Parse(text.text), 150, 1f);
        for (int i = 0; i < 70; i++) Engine.Step(1f / 60f);
        Assert.Equal("150", text.text);
    }

    [Fact]
    public void FillAmount_ReachesTheTarget_AndADestroyedImageEndsQuietly()
    {
        var image = new GameObject("i", typeof(RectTransform)).AddComponent<Image>();
        image.fillAmount = 0f;
        image.DOFillAmount(1f, 0.5f);
        for (int i = 0; i < 40; i++) Engine.Step(1f / 60f);
        Assert.Equal(1f, image.fillAmount);

        var gone = new GameObject("g", typeof(RectTransform)).AddComponent<Image>();
        gone.DOFillAmount(0.2f, 0.5f);
        EngineObject.Destroy(gone.gameObject);
        for (int i = 0; i < 40; i++) Engine.Step(1f / 60f);
        Assert.DoesNotContain(Debug.Entries, e => e.Level == LogLevel.Error);
    }
}

[Collection("Engine")]
public sealed class RecyclableTweenTests
{
    public RecyclableTweenTests() => Engine.Reset();

    [Fact]
    public void RecyclableTweens_AreReused_AndOrdinaryOnesAreNot()
    {
        var t = new GameObject("t").transform;
        var first = t.DOScale(2f, 0.1f).SetRecyclable();
        for (int i = 0; i < 10; i++) Engine.Step(1f / 60f);
        Assert.Equal(2f, t.localScale.X, 4);
        var second = t.DOLocalMoveY(3f, 0.1f);
        Assert.Same(first, second); // the ended recyclable tween object came back
        for (int i = 0; i < 10; i++) Engine.Step(1f / 60f);
        Assert.Equal(3f, t.localPosition.Y, 4);
        Assert.Equal(2f, t.localScale.X, 4); // nothing of the old tween survived its reuse
        var third = t.DOScale(1f, 0.1f);
        Assert.NotSame(second, third); // an ordinary tween is never handed out again
    }

    [Fact]
    public void RepeatedRecyclableEffects_AllocateNothing()
    {
        var t = new GameObject("t").transform;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            t.DOScale(0.1f, 0.05f).SetRecyclable();
            t.DOLocalMoveY(-0.3f, 0.05f).SetRecyclable();
            for (int i = 0; i < 6; i++) Engine.Step(1f / 60f);
            t.localScale = System.Numerics.Vector3.One;
            if (round == 2) Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }
}
