namespace Game.Tests.Merge.Api;

/// <summary>The one-sided rectangle test: the first rectangle against the corners of the second, in local units.</summary>
[Collection("Engine")]
public sealed class OverlapCheckerTests
{
    private static RectTransform R(float x, float y, float w, float h)
    {
        var rt = RectTransform.Create("R");
        rt.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(w, h), new Vector2(-x / w, -y / h));
        return rt;
    }

    [Theory]
    [InlineData(0, 0, 100, 100, 50, 50, 100, 100, true)]     // holds the second's minimum corner
    [InlineData(50, 50, 100, 100, 0, 0, 100, 100, true)]     // holds its maximum corner
    [InlineData(0, 0, 100, 100, 20, 20, 10, 10, true)]       // holds both
    [InlineData(20, 20, 10, 10, 0, 0, 100, 100, false)]      // inside the second: one-sided, no corner held
    [InlineData(0, 0, 100, 100, 200, 0, 10, 10, false)]
    public void RectsOverlap_LooksAtTheSecondsCorners(float x1, float y1, float w1, float h1, float x2, float y2, float w2, float h2, bool expected)
    {
        GameStatics.ResetAll();
        var checker = new GameObject("Checker").AddComponent<OverlapChecker>();
        var a = R(x1, y1, w1, h1);
        var b = R(x2, y2, w2, h2);
        Assert.Equal((x1, y1), (a.rect.x, a.rect.y));
        Assert.Equal(expected, checker.RectsOverlap(a, b));
        Assert.Equal(expected, checker.CheckOverlap(new List<RectTransform> { R(500, 500, 1, 1), a, b }));
    }
}
