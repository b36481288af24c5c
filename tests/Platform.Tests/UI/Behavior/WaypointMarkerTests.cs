/*
 * Checks where a WaypointMarker draws its indicator for a target inside or outside the camera's
 * view. The constructor sets up a main camera and a target carrying the marker. Each test moves
 * the target or toggles the marker, steps a frame so the marker updates, then reads its state and
 * the Icon and Arrow children of its indicator.
 */
using System.Numerics;
using Platform;

[Collection("Engine")]
public sealed class WaypointMarkerTests : UiTest
{
    private readonly WaypointMarker _marker;
    private readonly GameObject _target;

    public WaypointMarkerTests()
    {
        // The tag marks this as the main camera. Left at the origin, it puts a target on the +Z
        // axis at the screen centre, (360, 640).
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();                // at the origin looking along +Z
        _target = new GameObject("Sphere");
        _marker = _target.AddComponent<WaypointMarker>();
    }

    [Fact]
    public void OnScreenTarget_GetsTheIconOverIt()
    {
        _target.transform.position = new Vector3(0, 0, 20);
        Engine.Step(Ui.Frame);
        Assert.False(_marker.isOffScreen);
        Assert.Equal(new Vector2(360, 640), _marker.screenPosition);
        var icon = _marker.indicator.Find("Icon");
        Assert.True(icon.gameObject.activeInHierarchy);
        Assert.False(_marker.indicator.Find("Arrow").gameObject.activeInHierarchy);
        // The icon's real place on screen is checked as well as the reported position, since the
        // two could differ.
        var c = ((RectTransform)icon).GetScreenRect().center;
        Assert.True(Vector2.Distance(new Vector2(360, 640), c) < 0.01f, c.ToString());
    }

    /// <summary>
    /// Columns are target x, y, z, top margin, expected screen x and y, and arrow angle. Edges are
    /// inset by 60: right is 720 - 60 = 660. A top margin of -1 gives the same 60 at the top, while
    /// 200 moves the stop to y 200. Angles are in degrees, anticlockwise from pointing right.
    /// </summary>
    [Theory]
    // far right: the right edge, pointing right
    [InlineData(100f, 0f, 20f, -1f, 660f, 640f, 0f)]
    // far up: the top edge, pointing up
    [InlineData(0f, 100f, 20f, -1f, 360f, 60f, 90f)]
    // behind the camera and to the left: the left edge, pointing left
    [InlineData(-100f, 0f, -20f, -1f, 60f, 640f, 180f)]
    // under a top bar: far up stops below it
    [InlineData(0f, 100f, 20f, 200f, 360f, 200f, 90f)]
    public void OffScreenTarget_PutsArrowAtEdge_PointingAtIt(float x, float y, float z, float topMargin, float ex, float ey, float angle)
    {
        _marker.topMargin = topMargin;
        _target.transform.position = new Vector3(x, y, z);
        Engine.Step(Ui.Frame);
        Assert.True(_marker.isOffScreen);
        Assert.Equal(ex, _marker.screenPosition.X, 2);
        Assert.Equal(ey, _marker.screenPosition.Y, 2);
        Assert.Equal(angle, _marker.arrowAngle, 2);
        var arrow = (RectTransform)_marker.indicator.Find("Arrow");
        Assert.True(arrow.gameObject.activeInHierarchy);
        Assert.True(Vector2.Distance(new Vector2(ex, ey), arrow.GetScreenRect().center) < 0.01f);
    }

    [Fact]
    public void SwitchedOff_HidesTheMarker_AndOnShowsItAgain()
    {
        // Off to the right, so the indicator is showing before the switch is tried.
        _target.transform.position = new Vector3(100, 0, 20);
        Engine.Step(Ui.Frame);
        Assert.True(_marker.indicator.gameObject.activeInHierarchy);
        _marker.enabled = false;
        // The indicator is checked one frame after each change of enabled.
        Engine.Step(Ui.Frame);
        Assert.False(_marker.indicator.gameObject.activeInHierarchy);
        _marker.enabled = true;
        Engine.Step(Ui.Frame);
        Assert.True(_marker.indicator.gameObject.activeInHierarchy);
    }
}
