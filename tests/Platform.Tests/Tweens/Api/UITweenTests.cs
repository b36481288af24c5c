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
