/*
 * Checks looking up an element's screen centre by its name: the result is in pixels from the top
 * left, or null when nothing active matches. The 1080 × 1920 screen makes the canvas factor 1.5,
 * so a mix-up of units would show.
 */
using System.Numerics;
using Platform;

[Collection("Engine")]
public sealed class UIQueryTests : UiTest
{
    public UIQueryTests() : base(1080, 1920) { }

    [Fact]
    public void ScreenCenter_IsInTopLeftPixels_WhenCanvasIsScaled()
    {
        var canvas = Ui.Canvas();
        var rt = RectTransform.Create("Start", canvas.transform);
        rt.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(300, 100));
        var c = UIQuery.ScreenCenterOf("Start");
        Assert.NotNull(c);
        Assert.Equal(540f, c.Value.X, 3);
        // 200 canvas units above the bottom are 300 pixels, giving 1620 from the top.
        Assert.Equal(1920f - 300f, c.Value.Y, 3);
    }

    [Fact]
    public void ScreenCenter_IsNull_WhenElementOrCanvasIsInactive()
    {
        var canvas = Ui.Canvas();
        var rt = Ui.Box("Hidden", canvas.transform, Vector2.Zero, new Vector2(10, 10));
        rt.gameObject.SetActive(false);
        Assert.Null(UIQuery.ScreenCenterOf("Hidden"));
        // The element is switched back on so that the next null can come only from the inactive
        // canvas.
        rt.gameObject.SetActive(true);
        canvas.gameObject.SetActive(false);
        Assert.Null(UIQuery.ScreenCenterOf("Hidden"));
        Assert.Null(UIQuery.ScreenCenterOf("Nothing"));
    }
}
