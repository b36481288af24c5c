/*
 * Checks how a canvas turns the screen's pixel size into a scale factor and how anchored elements
 * land in pixels as a result. Each test sets the screen size, makes a canvas through the Ui helper
 * and compares its rectangle or an element's screen rectangle. Canvas units point up from the
 * bottom, while the screen rectangles compared here count pixels down from the top.
 */
using System.Numerics;
using Platform;

[Collection("Engine")]
public sealed class CanvasScalerTests : UiTest
{
    [Theory]
    [InlineData(720, 1280, 0f, 1f)]
    [InlineData(720, 1280, 0.5f, 1f)]
    [InlineData(720, 1280, 1f, 1f)]
    [InlineData(540, 960, 0f, 0.75f)]
    [InlineData(540, 960, 0.5f, 0.75f)]
    [InlineData(540, 960, 1f, 0.75f)]
    [InlineData(1080, 1920, 0f, 1.5f)]
    [InlineData(1080, 1920, 0.5f, 1.5f)]
    [InlineData(1080, 1920, 1f, 1.5f)]
    // A wide window: the width ratio is 8/3, the height ratio 27/32; their geometric mean is 1.5.
    [InlineData(1920, 1080, 0f, 2.6666667f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(1920, 1080, 1f, 0.84375f)]
    // Narrower than the design frame (9:19.5): width 0.75, height 1.21875.
    [InlineData(540, 1560, 0f, 0.75f)]
    [InlineData(540, 1560, 1f, 1.21875f)]
    public void ScaleFactor_FollowsWidthOrHeight_WhenMatchIsSet(int w, int h, float match, float expected)
    {
        // The size is set before the canvas is made, because the factor is read straight away
        // without a step in between.
        Screen.width = w;
        Screen.height = h;
        var canvas = Ui.Canvas(match: match);
        Assert.Equal(expected, canvas.scaleFactor, 4);
        // The canvas rectangle is the screen in canvas units.
        var r = canvas.rectTransform.rect;
        // Dividing by the factor undoes the scaling: 1920 × 1080 with match 0 gives a canvas 720
        // wide and 405 high.
        Assert.Equal(w / expected, r.width, 2);
        Assert.Equal(h / expected, r.height, 2);
    }

    [Fact]
    public void CornerAnchoredElement_SitsAtScreenCorner_WhenScreenIsLarger()
    {
        Screen.width = 1080;
        Screen.height = 1920;
        var canvas = Ui.Canvas();
        var rt = RectTransform.Create("TopRight", canvas.transform);
        // With anchor and pivot both at the top right, the offset is the distance between the
        // element's own corner and the screen's, whatever its size.
        rt.Set(Vector2.One, Vector2.One, new Vector2(-10, -20), new Vector2(100, 40), pivot: Vector2.One);
        Engine.Step(Ui.Frame);
        // 10 × 20 canvas units in from the top-right corner are 15 × 30 pixels at a factor of 1.5.
        var s = rt.GetScreenRect();
        Assert.Equal(1080 - 15, s.xMax, 3);
        // yMin is the top edge in pixels, so moving 20 units down from the top gives a positive
        // 30.
        Assert.Equal(30, s.yMin, 3);
        Assert.Equal(150, s.width, 3);
        Assert.Equal(60, s.height, 3);
    }

    [Fact]
    public void CanvasRect_FollowsScreen_WhenWindowResizes()
    {
        var canvas = Ui.Canvas();
        var rt = RectTransform.Create("Bottom", canvas.transform);
        rt.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(100, 100));
        Engine.Step(Ui.Frame);
        Assert.Equal(1280 - 50, rt.GetScreenRect().center.Y, 3);

        // Only the screen changes; the canvas must pick it up in the next step. At 540 / 720 =
        // 0.75 the 50 units above the bottom become 37.5 pixels, which puts the centre at 922.5.
        Screen.width = 540;
        Screen.height = 960;
        Engine.Step(Ui.Frame);
        Assert.Equal(960 - 50 * 0.75f, rt.GetScreenRect().center.Y, 3);
        Assert.Equal(270, rt.GetScreenRect().center.X, 3);
    }
}
