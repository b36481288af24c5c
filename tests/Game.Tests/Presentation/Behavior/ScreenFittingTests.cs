/*
 * Checks the components that fit canvases, cameras and panels to the screen. A test sets the
 * static Screen size, builds an object with the component under test and compares the result,
 * either straight after AddComponent or after stepping the engine. The size is set before the
 * component is added, since some of them act at that moment. Screen and the camera list are state
 * shared between tests, so the constructor and Dispose reset them, and the Engine collection keeps
 * xUnit from running these tests alongside others in it.
 */
namespace Game.Tests.Presentation.Behavior;

/// <summary>The canvas's match factor, the camera's field of view and the safe-area anchors for screen shapes.</summary>
[Collection("Engine")]
public sealed class ScreenFittingTests : IDisposable
{
    public ScreenFittingTests() => GameStatics.ResetAll();

    /// <summary>
    /// ScreenOf writes static values that outlive the test, so the 720 by 1280 portrait size is put
    /// back by hand after the reset.
    /// </summary>
    public void Dispose()
    {
        GameStatics.ResetAll();
        Screen.width = 720;
        Screen.height = 1280;
    }

    private static void ScreenOf(int w, int h)
    {
        Screen.width = w;
        Screen.height = h;
    }

    /// <summary>
    /// The tag is what lets Camera.main find this camera, so it must be present before a component
    /// looks for it.
    /// </summary>
    private static Camera MainCamera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        return go.AddComponent<Camera>();
    }

    private static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(1f / 60f);
    }

    /// <summary>
    /// The aspect is width over height with everything past the first decimal cut: 599 / 1000 =
    /// 0.599 becomes 0.5 and matches width (0), while 600 / 1000 stays 0.6 and matches height (1).
    /// Rounding instead would turn the last case into 0.6 and give the wrong side.
    /// </summary>
    [Theory]
    [InlineData(1125, 2000, 0f)] // 0.5625, 9:16
    [InlineData(600, 1000, 1f)]  // 0.6
    [InlineData(768, 1024, 1f)]  // 0.75, 3:4
    [InlineData(460, 1000, 0f)]  // 0.46
    [InlineData(720, 1560, 0f)]  // 9:19.5
    [InlineData(599, 1000, 0f)]  // just below 0.6: tenths are cut
    public void Canvas_MatchesWidthBelowAnAspectOf06_AndHeightFrom06(int w, int h, float match)
    {
        ScreenOf(w, h);
        var cam = MainCamera();
        var go = new GameObject("Canvas", typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        // Neither 0.5 nor 100 by 100 is an expected result, so the assertions pass only if the
        // modifier overwrote both.
        scaler.matchWidthOrHeight = 0.5f;
        scaler.referenceResolution = new Vector2(100f, 100f);
        // Added last, when the camera, canvas and scaler exist. No frame is stepped before the
        // assertions, so the values must be set as the component is added.
        go.AddComponent<CanvasModifier>();

        Assert.Equal(match, scaler.matchWidthOrHeight);
        Assert.Equal(new Vector2(720f, 1280f), scaler.referenceResolution);
        Assert.Same(cam, canvas.worldCamera);
    }

    [Fact]
    public void Canvas_WithoutAScaler_OnlyGetsItsCamera_AndAScalerFollowsTheWindowsShape()
    {
        ScreenOf(720, 1280);
        var cam = MainCamera();
        var bare = new GameObject("Bare", typeof(RectTransform));
        var bareCanvas = bare.AddComponent<Canvas>();
        bareCanvas.renderMode = RenderMode.ScreenSpaceCamera;
        // With no scaler beside it the modifier must still assign the camera, and it must leave
        // the render mode alone.
        bare.AddComponent<CanvasModifier>();
        Assert.Same(cam, bareCanvas.worldCamera);
        Assert.Equal(RenderMode.ScreenSpaceCamera, bareCanvas.renderMode);

        var go = new GameObject("Canvas", typeof(RectTransform));
        go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        go.AddComponent<CanvasModifier>();
        Step();
        Assert.Equal(0f, scaler.matchWidthOrHeight);
        // 720 / 1280 = 0.5625 matched width; 900 / 1200 = 0.75 lies past the 0.6 limit, so one
        // frame later the factor has to be 1.
        ScreenOf(900, 1200); // the window is dragged wider
        Step();
        Assert.Equal(1f, scaler.matchWidthOrHeight);
    }

    /// <summary>
    /// The design frame is 9:16 at 60 degrees vertical, so half its horizontal angle has the
    /// tangent tan 30 × 0.5625 = 0.325. At 1:2 the vertical half angle is atan(0.325 / 0.5) = 33
    /// degrees, hence 66; at 9:19.5 it is atan(0.325 / 0.4615) = 35.15, hence 70.3. Wider shapes
    /// stay at 60.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 60.0)]
    [InlineData(768, 1024, 60.0)] // 3:4: wider than the design frame keeps its vertical angle
    [InlineData(1920, 1080, 60.0)]
    [InlineData(640, 1280, 66.0)] // 1:2
    [InlineData(720, 1560, 70.3)] // 9:19.5
    public void Fov_KeepsTheDesignFramesHorizontalAngleOnNarrowScreens(int w, int h, double expected)
    {
        ScreenOf(w, h);
        var cam = MainCamera();
        // A start value far from the expected ones shows that the scaler wrote the angle.
        cam.fieldOfView = 10f;
        cam.gameObject.AddComponent<FOVScaler>();
        Step();
        Assert.Equal(expected, cam.fieldOfView, 1);
    }

    [Fact]
    public void Fov_FollowsAShapeChangeOnlyWhenAskedToEveryFrame_AndNeverOnAVirtualCamera()
    {
        ScreenOf(720, 1280);
        var cam = MainCamera();
        var once = cam.gameObject.AddComponent<FOVScaler>();
        Step();
        ScreenOf(720, 1560);
        Step(2);
        // The first frame fitted 720 by 1280. With updateInEditor off the narrower shape is not
        // picked up, so 60 stands.
        Assert.Equal(60f, cam.fieldOfView, 2);

        once.updateInEditor = true;
        Step();
        Assert.Equal(70.3f, cam.fieldOfView, 1);

        var rigObject = new GameObject("Rig");
        var rig = rigObject.AddComponent<VirtualCamera>();
        rig.fieldOfView = 45f;
        var onRig = rigObject.AddComponent<FOVScaler>();
        onRig.isVirtualCamera = true;
        onRig.updateInEditor = true;
        // The camera's own scaler is switched off so that the rig's is the only one left running.
        // Although asked to update each frame, it must leave the rig's 45 alone while
        // isVirtualCamera is set.
        once.enabled = false;
        cam.fieldOfView = 50f;
        Step(2);
        Assert.Equal(45f, rig.fieldOfView);

        onRig.isVirtualCamera = false; // a rig that is fitted: its lens carries the angle to the camera
        Step();
        Assert.Equal(70.3f, rig.fieldOfView, 1);
    }

    /// <summary>
    /// Anchors are the safe rectangle's edges divided by the screen size. In the second case the
    /// lower edge is 102 / 2280 = 0.0447 and the upper one (102 + 2088) / 2280 = 0.9605.
    /// </summary>
    [Theory]
    [InlineData(1080, 2280, 0f, 0f, 1080f, 2280f, 0f, 0f, 1f, 1f)]
    [InlineData(1080, 2280, 0f, 102f, 1080f, 2088f, 0f, 0.0447f, 1f, 0.9605f)]
    public void SafeArea_SetsTheAnchorsToTheSafeFractionOfTheScreen(int w, int h, float x, float y, float sw, float sh,
        float minX, float minY, float maxX, float maxY)
    {
        ScreenOf(w, h);
        Screen.safeAreaOverride = new Rect(x, y, sw, sh);
        var panel = RectTransform.Create("Menu Panel");
        // Non-zero offsets would shift the panel off its anchors; starting from 5 shows that the
        // component clears them.
        panel.offsetMin = new Vector2(5f, 5f);
        panel.gameObject.AddComponent<PanelSafeArea>();

        Assert.Equal(PanelSafeArea.ObjectName, panel.name);
        Assert.Equal(Vector2.Zero, panel.offsetMin);
        Assert.Equal(minX, panel.anchorMin.X, 4);
        Assert.Equal(minY, panel.anchorMin.Y, 4);
        Assert.Equal(maxX, panel.anchorMax.X, 4);
        Assert.Equal(maxY, panel.anchorMax.Y, 4);
    }

    [Fact]
    public void SafeArea_IsAppliedInTheFirstFrame_AndNotFollowedAfterIt()
    {
        ScreenOf(1000, 2000);
        var panel = RectTransform.Create("Panel");
        var safe = panel.gameObject.AddComponent<PanelSafeArea>();
        Screen.safeAreaOverride = new Rect(0f, 100f, 1000f, 1800f); // changes before the first frame: taken
        Step();
        Assert.Equal(0.05f, panel.anchorMin.Y, 4);
        // 100 / 2000 = 0.05 is applied, then the component disables itself, which is why the later
        // full-screen area does not bring the anchor back to 0.
        Assert.False(safe.enabled);

        Screen.safeAreaOverride = new Rect(0f, 0f, 1000f, 2000f); // a later change (a rotation): not followed
        Step(3);
        Assert.Equal(0.05f, panel.anchorMin.Y, 4);
    }

    [Fact]
    public void UiCamera_TakesTheReferenceAngle_AndDrawsOverIt()
    {
        var main = MainCamera();
        main.fieldOfView = 48f;
        var ui = new GameObject("UI Camera").AddComponent<Camera>();
        ui.depth = 1f;
        var match = ui.gameObject.AddComponent<uicamera>();
        match.cam = ui;
        match.refCamera = main;
        Step();
        Assert.Equal(48f, ui.fieldOfView);
        // Clearing depth alone keeps the picture already drawn by the main camera. The raised
        // depth of 3 puts this camera last in the list, so it draws on top.
        Assert.Equal(CameraClearFlags.Depth, ui.clearFlags);
        Assert.Equal(3f, ui.depth);
        Assert.Same(ui, Camera.allCameras[^1]);
    }
}
