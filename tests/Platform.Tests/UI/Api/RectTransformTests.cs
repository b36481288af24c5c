using System.Numerics;
using Platform;

[Collection("Engine")]
public sealed class RectTransformTests : UiTest
{
    private readonly Canvas _canvas;
    private readonly RectTransform _parent;

    public RectTransformTests()
    {
        _canvas = Ui.Canvas();
        // 400 × 300, centred on the screen: its lower-left corner is at (160, 490) in canvas units.
        _parent = Ui.Box("Parent", _canvas.transform, Vector2.Zero, new Vector2(400, 300));
    }

    private static void Near(Vector2 expected, Vector3 actual) =>
        Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    // point anchors at the parent's top-left, pivot top-left
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -20f, 100f, 50f, 170f, 720f, 270f, 770f)]
    // point anchors at the centre, pivot centre
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 310f, 615f, 410f, 665f)]
    // point anchors at the bottom-right, pivot bottom-right, moved left
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -5f, 0f, 20f, 10f, 535f, 490f, 555f, 500f)]
    // stretched horizontally along the top edge, pivot top-centre, 40 high
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, -20f, 40f, 170f, 750f, 550f, 790f)]
    // stretched both ways, shrunk by 10 on every side
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 170f, 500f, 550f, 780f)]
    public void Corners_FollowAnchorsPivotAndSize(float aMinX, float aMinY, float aMaxX, float aMaxY, float px, float py,
        float posX, float posY, float w, float h, float minX, float minY, float maxX, float maxY)
    {
        var rt = RectTransform.Create("Child", _parent);
        rt.Set(new Vector2(aMinX, aMinY), new Vector2(aMaxX, aMaxY), new Vector2(posX, posY), new Vector2(w, h), new Vector2(px, py));
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        Near(new Vector2(minX, minY), c[0]);
        Near(new Vector2(maxX, maxY), c[2]);
        Assert.Equal(maxX - minX, rt.rect.width, 3);
        Assert.Equal(maxY - minY, rt.rect.height, 3);
    }

    [Fact]
    public void Offsets_SetTheInsetFromTheAnchors_WhenStretched()
    {
        var rt = RectTransform.Create("Stretch", _parent);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        Assert.Equal(new Rect(-180, -120, 360, 240), rt.rect);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        Near(new Vector2(170, 510), c[0]);
        Near(new Vector2(530, 750), c[2]);
    }

    [Fact]
    public void NestedChild_MovesWithParent_WhenParentResizesOrScales()
    {
        var mid = RectTransform.Create("Mid", _parent);
        mid.Stretch(20, 20, 20, 20);                       // 360 × 260
        var leaf = RectTransform.Create("Leaf", mid);
        leaf.Set(Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(40, 40), Vector2.One);
        var c = new Vector3[4];
        leaf.GetWorldCorners(c);
        Near(new Vector2(540 - 10, 770 - 10), c[2]);

        // Growing the parent moves the top-right anchored leaf with the parent's corner.
        _parent.sizeDelta = new Vector2(500, 300);
        leaf.GetWorldCorners(c);
        Near(new Vector2(590 - 10, 770 - 10), c[2]);
        Assert.Equal(new Vector2(-10, -10), leaf.anchoredPosition);

        // Scaling the middle element doubles the leaf's offset from the middle's pivot (the screen centre).
        mid.localScale = new Vector3(2, 2, 1);
        leaf.GetWorldCorners(c);
        Near(new Vector2(360 + 2 * 220, 640 + 2 * 120), c[2]);
    }

    [Fact]
    public void AnchoredPosition_FollowsLocalPosition_WhenLocalPositionIsWritten()
    {
        var rt = RectTransform.Create("Free", _parent);
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(50, 50), new Vector2(10, 10));
        // The lower-left anchor is 200 × 150 from the parent's pivot.
        Assert.Equal(new Vector3(-150, -100, 0), rt.localPosition);
        rt.localPosition = new Vector3(0, 0, 0);
        Assert.Equal(new Vector2(200, 150), rt.anchoredPosition);
        rt.position = new Vector3(100, 100, 0);
        Assert.Equal(new Vector2(-60, -390), rt.anchoredPosition);
    }

    [Fact]
    public void Rotation_TurnsCornersAroundPivot()
    {
        var rt = Ui.Box("Turned", _parent, Vector2.Zero, new Vector2(100, 20));
        rt.localRotation = QuaternionEx.Euler(0, 0, 90);
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        // A quarter turn anticlockwise: the 100-wide bar stands upright around the screen centre.
        Near(new Vector2(370, 590), c[0]);
        Near(new Vector2(350, 690), c[2]);
    }
}
