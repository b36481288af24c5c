using System.Numerics;
using Platform;

[Collection("Engine")]
public sealed class RectTransformRegressionTests : UiTest
{
    [Fact]
    public void RectChange_KeepsPosition_WrittenThroughLocalPosition()
    {
        // A marker placed by writing its local position, then resized, used to jump back to its old anchored position.
        var canvas = Ui.Canvas();
        var rt = Ui.Box("Marker", canvas.transform, new Vector2(10, 10), new Vector2(20, 20));
        rt.localPosition = new Vector3(100, -50, 0);
        rt.sizeDelta = new Vector2(60, 60);
        Assert.Equal(new Vector3(100, -50, 0), rt.localPosition);
        rt.pivot = new Vector2(0f, 0f);
        Assert.Equal(new Vector2(100, -50), rt.anchoredPosition);
        Engine.Step(Ui.Frame);
        Assert.Equal(new Vector2(100, -50), rt.anchoredPosition);
    }

    [Fact]
    public void Reparenting_KeepsAnchoredPosition_WhenLocalPlacementIsKept()
    {
        var canvas = Ui.Canvas();
        var a = Ui.Box("A", canvas.transform, new Vector2(-200, 0), new Vector2(200, 200));
        a.pivot = Vector2.Zero;
        var b = Ui.Box("B", canvas.transform, new Vector2(200, 0), new Vector2(100, 100));
        var child = Ui.Box("Child", a, new Vector2(5, 5), new Vector2(10, 10));
        child.SetParent(b, false);
        Engine.Step(Ui.Frame);
        Assert.Equal(new Vector2(5, 5), child.anchoredPosition);
        var c = new Vector3[4];
        child.GetWorldCorners(c);
        Assert.Equal(new Vector3(360 + 200 + 5, 640 + 5, 0), (c[0] + c[2]) * 0.5f);
    }
}
