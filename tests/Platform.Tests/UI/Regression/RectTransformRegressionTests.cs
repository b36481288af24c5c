/*
 * Guards RectTransform placement in cases where several properties or steps interact: local
 * against anchored position, reparenting, reads during a scene build, and the setup order of a
 * world-space canvas. Each test builds its own small hierarchy and compares positions exactly or
 * nearly so. Several step a frame before the last checks, so that the engine's own layout pass is
 * covered too.
 */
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
        // With centre anchors in a centred parent, local and anchored position are the same
        // numbers. Moving the pivot to the corner keeps this position and shifts the rectangle
        // around it.
        Assert.Equal(new Vector2(100, -50), rt.anchoredPosition);
        Engine.Step(Ui.Frame);
        Assert.Equal(new Vector2(100, -50), rt.anchoredPosition);
    }

    [Fact]
    public void Reparenting_KeepsAnchoredPosition_WhenLocalPlacementIsKept()
    {
        var canvas = Ui.Canvas();
        var a = Ui.Box("A", canvas.transform, new Vector2(-200, 0), new Vector2(200, 200));
        // A corner pivot makes the two parents differ: the child's local position under A is (105,
        // 105), though its anchored position is (5, 5). Carrying the local position over to B
        // would give the wrong place.
        a.pivot = Vector2.Zero;
        var b = Ui.Box("B", canvas.transform, new Vector2(200, 0), new Vector2(100, 100));
        var child = Ui.Box("Child", a, new Vector2(5, 5), new Vector2(10, 10));
        child.SetParent(b, false);
        Engine.Step(Ui.Frame);
        Assert.Equal(new Vector2(5, 5), child.anchoredPosition);
        var c = new Vector3[4];
        child.GetWorldCorners(c);
        // Corners 0 and 2 are diagonal, so their mean is the centre. World units on this canvas
        // are pixels with y upwards: B's centre is at x 560, and the child is 5 further each way.
        Assert.Equal(new Vector3(360 + 200 + 5, 640 + 5, 0), (c[0] + c[2]) * 0.5f);
    }

    [Fact]
    public void SceneBuilder_SeesScreenLayout_BeforeAnythingWakes()
    {
        // Inside a scene build nothing is woken yet; placements read there must already be on the screen.
        Vector2? seen = null;
        SceneManager.RegisterScene(1, "T", () =>
        {
            var canvas = new GameObject("Canvas", typeof(RectTransform));
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>();
            var rt = RectTransform.Create("TopLeft", canvas.transform);
            // Anchored to the top left corner, 50 right and 50 down, which is (50, 50) in screen
            // coordinates.
            rt.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(50, -50), new Vector2(100, 100));
            seen = rt.GetScreenRect().center;
        });
        SceneManager.LoadSceneImmediate(1);
        Assert.Equal(new Vector2(50, 50), seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WorldCanvas_KeepsItsSizeAndScale_WhateverTheOrderOfSetup(bool modeFirst)
    {
        var go = new GameObject("Bar", typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        var rt = (RectTransform)go.transform;
        if (modeFirst) canvas.renderMode = RenderMode.WorldSpace;
        // While the canvas is still an overlay this size has no visible effect, yet it must be
        // remembered for the later switch to world space.
        rt.sizeDelta = new Vector2(100, 16);
        rt.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        RectTransform.Create("Fill", rt).Stretch();
        Assert.Equal(modeFirst ? 100f : 720f, rt.rect.width, 3); // an overlay covers the screen until it is switched
        canvas.renderMode = RenderMode.WorldSpace;
        rt.position = new Vector3(1, 2, 3);
        Engine.Step(Ui.Frame);
        // The pivot is at the centre, so the rectangle starts at minus half its size.
        Assert.Equal(new Rect(-50, -8, 100, 16), rt.rect);
        Assert.Equal(new Vector3(0.01f, 0.01f, 0.01f), rt.localScale);
        Assert.Equal(new Vector3(1, 2, 3), rt.position);
        // The stretched child must follow the canvas to 100 wide; a child of another type yields 0
        // and fails.
        Assert.Equal(100f, rt.GetChild(0) is RectTransform f ? f.rect.width : 0f, 3);
    }
}
