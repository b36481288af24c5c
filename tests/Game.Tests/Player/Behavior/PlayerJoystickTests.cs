/// <summary>The player steered by the on-screen joystick, with a pointer dragged over its area.</summary>
[Collection("Engine")]
public sealed class PlayerJoystickTests : IDisposable
{
    /// <summary>
    /// Every check reads the rig, while the joystick is only wired in: a pointer must pass through
    /// _joy into the player's moveDir before a test can see it.
    /// </summary>
    private readonly PlayerRig _rig;
    private readonly FloatingJoystick _joy;

    public PlayerJoystickTests()
    {
        GameStatics.ResetAll();
        Screen.width = 720;
        Screen.height = 1280;
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        // The lower half of the screen is the joystick's area.
        var area = RectTransform.Create("Joystick Area", canvasGo.transform);
        area.anchorMin = Vector2.Zero;
        area.anchorMax = new Vector2(1f, 0.5f);
        area.sizeDelta = Vector2.Zero;
        area.gameObject.AddComponent<Image>().color = Color.clear;
        var bg = RectTransform.Create("Background", area);
        bg.sizeDelta = new Vector2(200f, 200f);
        var knob = RectTransform.Create("Knob", bg);
        knob.sizeDelta = new Vector2(80f, 80f);
        _joy = area.gameObject.AddComponent<FloatingJoystick>();
        _joy.background = bg;
        _joy.handle = knob;

        _rig = new PlayerRig();
        _rig.Player.joystick = _joy;
        // One frame runs with the joystick attached and no pointer down, so each test begins from
        // rest.
        PlayerRig.Step();
    }

    public void Dispose()
    {
        Screen.width = 720;
        Screen.height = 1280;
    }

    /// <summary>
    /// Input is set before the frames run, so the first of them already sees it. The pointer then
    /// stays as set until the next call, also through plain PlayerRig.Step calls.
    /// </summary>
    private static void Pointer(float x, float y, bool held, int frames = 1)
    {
        Input.SetPointer(new Vector2(x, y), held);
        PlayerRig.Step(frames);
    }

    [Fact]
    public void DraggingTheKnob_WalksThatWay_AndLiftingTheFingerStops()
    {
        // Pixel y grows downwards, so 1000 of 1280 lies in the joystick's lower half. Pressing
        // alone gives no deflection, hence no walk yet.
        Pointer(300f, 1000f, true);
        Assert.Equal(Vector3.Zero, _rig.Player.moveDir);
        Assert.False(_rig.Walking);

        Pointer(300f, 900f, true, 30); // up the screen: forward in the world
        PlayerRig.Near(new Vector3(0f, 0f, 1f), _rig.Player.moveDir);
        Assert.True(_rig.Walking);
        // 30 frames are half a second, about 2.5 units at a speed of 5, so 2 leaves room for
        // start-up frames.
        Assert.True(_rig.Position.Z > 2f);

        Pointer(300f, 900f, false);
        Assert.Equal(Vector3.Zero, _rig.Player.moveDir);
        Assert.False(_rig.Walking);
    }

    [Fact]
    public void KeysWinOverAHeldPointer_AndTheReleaseWaitsForBoth()
    {
        _rig.Player.joystickControlSpeed = 60f; // t = 1: no smoothing, moveDir shows each frame's joystick
        Pointer(300f, 1000f, true);
        Pointer(400f, 1000f, true, 5); // right
        PlayerRig.Near(new Vector3(1f, 0f, 0f), _rig.Player.moveDir);
        // The pointer still pulls right while S is down. The expected direction is straight back,
        // so the keys replace the joystick and are not added to it.
        Input.SetKey(KeyCode.S, true);
        PlayerRig.Step(5);
        PlayerRig.Near(new Vector3(0f, 0f, -1f), _rig.Player.moveDir);

        Input.SetKey(KeyCode.S, false);
        PlayerRig.Step();
        // The knob is still held to the right, so letting go of S alone must not count as a
        // release. Lifting the pointer next ends the walk within one frame.
        Assert.True(_rig.Walking);
        Pointer(400f, 1000f, false);
        Assert.False(_rig.Walking);
        Assert.Equal(Vector3.Zero, _rig.Player.moveDir);
    }
}
