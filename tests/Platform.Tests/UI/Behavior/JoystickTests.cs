/*
 * Checks how a FloatingJoystick turns pointer, keys, gamepad stick and host steering into one
 * direction, and when its ring is shown. The constructor builds a canvas whose lower half is the
 * touch area, with the ring and knob inside it, then steps a frame so the joystick starts hidden.
 * Tests set input, step the engine through the Ui helpers or directly, and read the joystick's
 * state. Screen y grows downwards while Direction.Y grows upwards, so a drag to a smaller y gives
 * a positive Y.
 */
using System.Numerics;
using Platform;

[Collection("Engine")]
public sealed class JoystickTests : UiTest
{
    private readonly Canvas _canvas;
    private readonly FloatingJoystick _joy;
    private readonly RectTransform _bg;
    private readonly RectTransform _knob;

    public JoystickTests()
    {
        _canvas = Ui.Canvas();
        // The lower half of the screen is the joystick's area.
        var area = RectTransform.Create("Joystick Area", _canvas.transform);
        // Anchors from (0, 0) to (1, 0.5) with zero offsets cover screen y 640 to 1280 at full
        // width.
        area.Set(Vector2.Zero, new Vector2(1f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The image is invisible but still gives the area something for the pointer to hit.
        area.gameObject.AddComponent<Image>().color = Color.clear;
        // The ring is 200 wide, so its radius is 100 pixels; the drag distances in the tests are
        // measured against that.
        _bg = Ui.Box("Background", area, Vector2.Zero, new Vector2(200, 200));
        _bg.gameObject.AddComponent<Image>();
        _knob = Ui.Box("Knob", _bg, Vector2.Zero, new Vector2(80, 80));
        _knob.gameObject.AddComponent<Image>();
        _joy = area.gameObject.AddComponent<FloatingJoystick>();
        _joy.background = _bg;
        _joy.handle = _knob;
        Engine.Step(Ui.Frame);
    }

    /// <summary>
    /// The default tolerance suits directions of length 0 to 1; pixel positions pass a wider one.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tol = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void PressInArea_ShowsJoystick_AndDirectionFollowsDrag()
    {
        Assert.False(_bg.gameObject.activeSelf);
        Ui.Down(300, 1000);
        Assert.True(_bg.gameObject.activeSelf);
        Assert.True(_joy.isPointerHeld);
        // The ring appears under the pointer.
        Near(new Vector2(300, 1000), _bg.GetScreenRect().center);
        Near(Vector2.Zero, _joy.Direction);

        // 50 pixels over the radius of 100 gives 0.5.
        Ui.Move(350, 1000);                      // half the radius right
        Near(new Vector2(0.5f, 0f), _joy.Direction);
        // From y 1000 to 900 is 100 pixels, one full radius, so the direction has length 1 and the
        // knob sits right under the pointer.
        Ui.Move(300, 900);                       // past the radius, up the screen
        Near(new Vector2(0f, 1f), _joy.Direction);
        Near(new Vector2(300, 900), _knob.GetScreenRect().center, 0.01f);
        // The offset of (300, 300) is about 424 pixels long, so the direction is clamped to length
        // 1. The point also lies below the 1280 screen edge, and the drag still counts.
        Ui.Move(600, 1300);
        Assert.Equal(1f, _joy.Direction.Length(), 4);
        Assert.True(_joy.Direction.X > 0 && _joy.Direction.Y < 0);

        Ui.Up(600, 1300);
        Near(Vector2.Zero, _joy.Direction);
        Assert.True(_joy.releasedThisFrame);
        Assert.False(_bg.gameObject.activeSelf);
        // The release flag lasts a single frame, so one more step clears it.
        Engine.Step(Ui.Frame);
        Assert.False(_joy.releasedThisFrame);
    }

    [Fact]
    public void PressOverButton_DoesNotGrabTheJoystick()
    {
        // The button is added after the area and so lies on top of it. It spans screen x 300 to
        // 420 around y 1040, inside the joystick's half of the screen.
        var button = Ui.Panel("Settings", _canvas.transform, new Vector2(0, -400), new Vector2(120, 120)).gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Ui.Down(360, 1040);
        Ui.Move(420, 1040);
        Assert.False(_joy.isPressed);
        Assert.False(_bg.gameObject.activeSelf);
        Near(Vector2.Zero, _joy.Direction);
        // The press began on the button and ends there, so it counts as one click despite the move
        // in between.
        Ui.Up(360, 1040);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PressAboveArea_LeavesJoystickAlone()
    {
        // y 300 is above the area's upper edge at 640.
        Ui.Down(300, 300);
        Ui.Move(400, 300);
        Assert.False(_joy.isPressed);
    }

    [Fact]
    public void Keys_StickAndHostSteer_FeedTheSameDirection()
    {
        // W and D together would make (1, 1), of length 1.41; scaled to length 1, each part is the
        // square root of 0.5, about 0.707.
        Input.SetKey(KeyCode.W, true);
        Input.SetKey(KeyCode.D, true);
        Engine.Step(Ui.Frame);
        Near(new Vector2(MathF.Sqrt(0.5f), MathF.Sqrt(0.5f)), _joy.Direction);
        Assert.True(_joy.isPressed);
        Assert.True(_bg.gameObject.activeSelf);   // shown at rest, deflected

        // The keys win over a pointer that holds the joystick.
        Ui.Down(300, 1000);
        // The pointer is pulled a full radius left while the keys still decide. Once they are
        // released, the same held pointer gives (-1, 0) without a new press.
        Ui.Move(200, 1000);
        Near(new Vector2(MathF.Sqrt(0.5f), MathF.Sqrt(0.5f)), _joy.Direction);
        Input.SetKey(KeyCode.W, false);
        Input.SetKey(KeyCode.D, false);
        Ui.Move(200, 1000);
        Near(new Vector2(-1f, 0f), _joy.Direction);
        Ui.Up(200, 1000);

        // A stick value shorter than 1 passes through unscaled, so a partial push gives a partial
        // direction.
        Input.SetGamepadStick(new Vector2(0f, -0.4f));
        Engine.Step(Ui.Frame);
        Near(new Vector2(0f, -0.4f), _joy.Direction);
        Input.SetSteer(new Vector2(3f, 0f));      // the host's steering wins, clamped to length 1
        Engine.Step(Ui.Frame);
        Near(new Vector2(1f, 0f), _joy.Direction);
        // Null hands control back from the host; the stick must be zeroed too, or its -0.4 would
        // steer again. With every source idle, the joystick reports a release just as it does when
        // a finger lifts.
        Input.SetSteer(null);
        Input.SetGamepadStick(Vector2.Zero);
        Engine.Step(Ui.Frame);
        Near(Vector2.Zero, _joy.Direction);
        Assert.True(_joy.releasedThisFrame);
        Assert.False(_bg.gameObject.activeSelf);
    }

    [Fact]
    public void Keys_DoNotSteer_WhileAnInputFieldHasFocus()
    {
        var field = Ui.Panel("Field", _canvas.transform, new Vector2(0, 300), new Vector2(300, 60)).gameObject.AddComponent<InputField>();
        // The field sits 300 above the centre, at screen y 640 - 300 = 340.
        Ui.Click(360, 340);
        Assert.True(field.isFocused);
        // The key state and the typed character are separate inputs. Both are sent, to show that
        // the letter reaches the field while the held key does not steer.
        Input.SetKey(KeyCode.W, true);
        Input.TypeText("w");
        Engine.Step(Ui.Frame);
        Near(Vector2.Zero, _joy.Direction);
        Assert.Equal("w", field.text);
        // Return ends the edit. W is still held from before, so it starts to steer as soon as
        // focus is gone, with no new press.
        Input.SetKey(KeyCode.Return, true);
        Engine.Step(Ui.Frame);
        Engine.Step(Ui.Frame);
        Near(new Vector2(0, 1), _joy.Direction);
    }

    [Fact]
    public void HiddenJoystick_ReadsZero()
    {
        Ui.Down(300, 1000);
        Ui.Move(400, 1000);
        // No frame is stepped after hiding, so the zero must be there on the very next read.
        _joy.gameObject.SetActive(false);
        Near(Vector2.Zero, _joy.Direction);
        Assert.False(_joy.isPressed);
    }

    [Fact]
    public void DraggingJoystick_OverStaticCanvas_AllocatesNothing()
    {
        // A HUD of the usual sort over the joystick's area.
        var hud = Ui.Panel("HUD", _canvas.transform, new Vector2(0, 500), new Vector2(600, 120));
        hud.sprite = Sprite.RoundedRect(24);
        hud.type = Image.Type.Sliced;
        var money = Ui.Box("Money", hud.transform, Vector2.Zero, new Vector2(300, 80)).gameObject.AddComponent<Text>();
        money.text = "1250";
        money.resizeTextForBestFit = true;
        money.gameObject.AddComponent<Outline>();
        for (int i = 0; i < 6; i++)
            Ui.Panel("Button " + i, _canvas.transform, new Vector2(-300 + 120 * i, -560), new Vector2(100, 100)).gameObject.AddComponent<Button>();
        var bar = Ui.Panel("Bar", _canvas.transform, new Vector2(0, 400), new Vector2(400, 30));
        bar.type = Image.Type.Filled;
        bar.fillAmount = 0.4f;

        Ui.Down(300, 1000);
        // Warm-up: 120 frames, nearly two turns of the circle at about 63 frames a turn, let
        // buffers and caches fill before anything is measured.
        for (int i = 0; i < 120; i++)
        {
            float a = i * 0.1f;
            // A circle of radius 220 keeps the pointer beyond the ring's radius and takes it
            // across the row of buttons at screen y 1150 to 1250.
            Ui.Move(300 + 220 * MathF.Cos(a), 1000 + 220 * MathF.Sin(a));
            money.EnsureLayout();
        }
        int frame = 0;
        long least = SteadyAllocations.Least(600, () =>
        {
            float a = frame++ * 0.1f;
            Ui.Move(300 + 220 * MathF.Cos(a), 1000 + 220 * MathF.Sin(a));
            money.EnsureLayout();
        });
        // Guards against an empty result: zero allocations would mean little if the drag had been
        // lost on the way.
        Assert.True(_joy.isPointerHeld);
        Assert.Equal(0, least);
    }
}
