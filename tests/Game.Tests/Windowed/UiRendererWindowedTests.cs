/*
 * Builds a HUD and a world-space health bar from engine objects, drives them with simulated
 * pointer and text input through Engine.Step, then draws a frame with UiRenderer and reads it back
 * as an image. BuildHud and BuildHealthBar fix the layout whose numbers the pixel checks reuse, so
 * moving a panel means moving its sample point. The same window then serves an allocation check
 * over repeated frames. Engine, Screen and Input are static, so GameStatics.ResetAll runs both
 * before and after the test.
 */
using System.Numerics;
using Desktop;
using Platform;
using Raylib_cs;
using Font = Platform.Font;
using Image = Platform.Image;
using RColor = Raylib_cs.Color;
using Transform = Platform.Transform;

/// <summary>
/// Renders a small HUD into a real window and checks its pixels: sliced panels keep round corners, a filled
/// bar shows only its filled part, texts and icons leave ink where the layout put them. The frame is saved as
/// a PNG (to $UI_SHOT when set) for a look by eye.
/// </summary>
[Collection("Engine")]
public sealed class UiRendererWindowedTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before the test body; the shared
    /// collection keeps the classes in it from running in parallel on the same static state.
    /// </summary>
    public UiRendererWindowedTests() => GameStatics.ResetAll();

    private static readonly RColor Clear = new(24, 28, 40, 255);

    /// <summary>
    /// The one anchor serves as both minimum and maximum, so the panel keeps a fixed size and pos
    /// is its offset from that point of the parent, with y upwards.
    /// </summary>
    private static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color, Sprite sprite = null)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Set(anchor, anchor, pos, size);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        // Slicing keeps the corner radius while the middle stretches; icons, rings and circles
        // keep the default type unless the caller changes it.
        if (sprite != null && sprite.shape == SpriteShape.RoundedRect) img.type = Image.Type.Sliced;
        return img;
    }

    /// <summary>
    /// The label stretches over its parent, so a caller narrows it by moving offsetMin rather than
    /// by giving a size.
    /// </summary>
    private static Text Label(string name, Transform parent, string s, int size, Color color, bool outline = true)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Stretch();
        var t = rt.gameObject.AddComponent<Text>();
        t.text = s;
        t.font = Font.Bold;
        t.fontSize = size;
        t.color = color;
        t.alignment = TextAnchor.MiddleCenter;
        if (outline)
        {
            var o = rt.gameObject.AddComponent<Outline>();
            o.effectColor = new Color(0, 0, 0, 0.6f);
            o.effectDistance = new Vector2(2, -2);
            var sh = rt.gameObject.AddComponent<Shadow>();
            sh.effectDistance = new Vector2(0, -4);
        }
        return t;
    }

    private static void BuildHud()
    {
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        var canvas = canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        var top = canvas.transform;

        // Money pill at the top, coin icon and count.
        var pill = Panel("Money", top, new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(320, 90), Color.Hex("#2B3A67"), Sprite.RoundedRect(45));
        Panel("Coin", pill.transform, new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(64, 64), Color.Hex("#FFC83D"), Sprite.Icon(SpriteIcon.Coin));
        var count = Label("Count", pill.transform, "12 500", 44, Color.white);
        // The coin ends at 50 + 32 = 82 from the pill's left edge, so starting the text at 90
        // keeps the count clear of it.
        count.rectTransform.offsetMin = new Vector2(90, 0);

        // Caption with best fit.
        var capBox = RectTransform.Create("Caption", top);
        capBox.Set(new Vector2(0.5f, 0.75f), new Vector2(0.5f, 0.75f), Vector2.Zero, new Vector2(600, 120));
        var cap = Label("Level", capBox, "LEVEL 3", 40, Color.white);
        cap.resizeTextForBestFit = true;
        cap.resizeTextMaxSize = 110;

        // Health bar: a dark track and a red fill at a quarter.
        Panel("Track", top, new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(500, 40), Color.Hex("#1A1A1A"));
        // Shares the track's rectangle and is created after it, so the red lies on top and the
        // track shows where the fill stops: 0.25 of 500 is 125 px, from x = 110 to 235.
        var fill = Panel("Fill", top, new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(500, 40), Color.Hex("#E53935"));
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0.25f;

        // Radial timer ring.
        var ring = Panel("Timer", top, new Vector2(0.5f, 0.5f), new Vector2(-200, 0), new Vector2(160, 160), Color.Hex("#4FC3F7"), Sprite.Ring(0.25f));
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = (int)Image.Origin360.Top;
        ring.fillAmount = 0.7f;

        // Buttons: a wide start button and round icon buttons.
        var start = Panel("Start", top, new Vector2(0.5f, 0.25f), Vector2.Zero, new Vector2(420, 120), Color.Hex("#43A047"), Sprite.RoundedRect(30));
        start.gameObject.AddComponent<Button>();
        Label("StartText", start.transform, "PLAY", 56, Color.white);
        var icons = new[] { SpriteIcon.Gear, SpriteIcon.SoundOn, SpriteIcon.Vibrate, SpriteIcon.Heart, SpriteIcon.Lock, SpriteIcon.Check };
        for (int i = 0; i < icons.Length; i++)
        {
            // Six centres 100 apart run from -250 to 250; at 84 wide the first button begins at x
            // = 68 on screen, which the empty-area check below relies on.
            var b = Panel("Round" + i, top, new Vector2(0.5f, 0.5f), new Vector2(-250 + 100 * i, -90), new Vector2(84, 84), Color.Hex("#FFFFFF"), Sprite.Circle);
            Panel("Icon" + i, b.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56), Color.Hex("#37474F"), Sprite.Icon(icons[i]));
        }
        for (int i = 0; i < 8; i++)
            Panel("Weapon" + i, top, new Vector2(0.5f, 0.5f), new Vector2(-280 + 80 * i, -190), new Vector2(70, 70), Color.Hex("#FFE082"), Sprite.Weapon(i));

        // The joystick, held down at the lower left.
        var area = RectTransform.Create("Joystick", top);
        // With zero size the area is exactly its anchors: full width and the bottom fifth, 720 ×
        // 256, or y = 1024 to 1280 counted from the top.
        area.Set(Vector2.Zero, new Vector2(1f, 0.2f), Vector2.Zero, Vector2.Zero);
        // Fully transparent, so the touch area itself leaves no mark on the picture.
        area.gameObject.AddComponent<Image>().color = Color.clear;
        var bg = Panel("Ring", area, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 220), new Color(1, 1, 1, 0.35f), Sprite.Ring(0.12f));
        var knob = Panel("Knob", bg.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90), new Color(1, 1, 1, 0.9f), Sprite.Circle);
        var joy = area.gameObject.AddComponent<FloatingJoystick>();
        joy.background = bg.rectTransform;
        joy.handle = knob.rectTransform;

        // An input field with its caret.
        var field = Panel("Field", top, new Vector2(0.5f, 0.5f), new Vector2(150, 0), new Vector2(260, 70), Color.white, Sprite.RoundedRect(14));
        var ft = Label("FieldText", field.transform, "", 36, Color.Hex("#263238"), outline: false);
        ft.alignment = TextAnchor.MiddleLeft;
        ft.rectTransform.offsetMin = new Vector2(16, 0);
        var input = field.gameObject.AddComponent<InputField>();
        input.textComponent = ft;
    }

    /// <summary>A health bar over a character: a world-space canvas 1 m wide, 10 m in front of the camera.</summary>
    private static void BuildHealthBar()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var go = new GameObject("HealthBar", typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(100, 16);
        // Turns canvas units into metres: 100 × 0.01 = 1 m wide and 16 × 0.01 = 0.16 m high.
        rt.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        rt.position = new Vector3(1.5f, 1.4f, 10f);
        var track = RectTransform.Create("Track", rt);
        track.Stretch();
        track.gameObject.AddComponent<Image>().color = Color.Hex("#101010");
        var fill = RectTransform.Create("Fill", rt);
        fill.Stretch();
        var img = fill.gameObject.AddComponent<Image>();
        img.color = Color.Hex("#E53935");
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Horizontal;
        img.fillAmount = 0.6f;
    }

    [SkippableFact]
    public void Hud_DrawsShapesFillsAndText_WhereLaidOut()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") == null, "no display");
        // Matches the window size, because the checks below read layout units as pixels.
        Screen.width = 720;
        Screen.height = 1280;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Window flags take effect at creation, so this has to come before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(720, 1280, "ui test");
        try
        {
            UiRenderer.Load();
            BuildHud();
            BuildHealthBar();
            Engine.Step(1f / 60f);
            // Hold the joystick and type into the field.
            Input.SetPointer(new Vector2(200, 1150), true);
            Engine.Step(1f / 60f);
            Input.SetPointer(new Vector2(260, 1110), true);
            Engine.Step(1f / 60f);
            // Read after earlier steps have laid the HUD out; Value throws if no such element is
            // found, which fails the test here instead of at a wrong click.
            var fieldCenter = UIQuery.ScreenCenterOf("Field").Value;
            // The joystick is let go before the click on the field, because there is a single
            // pointer and it would otherwise drag the stick up there.
            Input.SetPointer(new Vector2(200, 1150), false);
            Engine.Step(1f / 60f);
            Input.SetPointer(fieldCenter, true);
            Engine.Step(1f / 60f);
            Input.SetPointer(fieldCenter, false);
            // Typed after the press on the field has been stepped, so the field can have the
            // focus. The characters are for the saved picture; no assertion reads them.
            Input.TypeText("42");
            Engine.Step(1f / 60f);
            // Takes hold of the joystick again so that it is visible in the captured frame.
            Input.SetPointer(new Vector2(200, 1150), true);
            Engine.Step(1f / 60f);
            Input.SetPointer(new Vector2(260, 1110), true);
            Engine.Step(1f / 60f);

            Raylib_cs.Image shot;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Clear);
            UiRenderer.Draw(720, 1280);
            // Raylib batches its geometry; flushing puts the pending shapes into the framebuffer
            // before it is read. The read must also come before EndDrawing, which swaps the
            // buffers.
            Rlgl.DrawRenderBatchActive();
            shot = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();

            var path = Environment.GetEnvironmentVariable("UI_SHOT") ?? Path.Combine(Game.Tests.Windowed.ExecutableRunner.ScreenshotDirectory, "ui-renderer.png");
            Raylib.ExportImage(shot, path);

            // Image coordinates start at the top left, so a layout height h above the centre is
            // read at 640 - h.
            RColor At(float x, float y) => Raylib.GetImageColor(shot, (int)x, (int)y);
            // Compares each colour channel on its own and ignores alpha; the default tolerance of
            // 40 leaves room for blending and smoothed edges.
            static bool Near(RColor a, RColor b, int tol = 40) =>
                Math.Abs(a.R - b.R) <= tol && Math.Abs(a.G - b.G) <= tol && Math.Abs(a.B - b.B) <= tol;

            // Money pill: 320 × 90 centred 90 below the top edge; its fill is the panel colour...
            var pill = new RColor(0x2B, 0x3A, 0x67, 255);
            // This point is right of the coin, which ends at x = 282, and 9 px above the pill's
            // lower edge, away from the digits.
            Assert.True(Near(At(300, 126), pill), At(300, 126).ToString());
            // ...but its corner is round: the very corner pixel shows the background.
            Assert.True(Near(At(360 - 158, 90 - 43), Clear, 12), At(360 - 158, 90 - 43).ToString());

            // Bar: filled (red) over the first quarter, the dark track after it.
            float barY = 640 - 200;
            // x = 150 falls within the red stretch from 110 to 235, while 460 on the next line is
            // far past its end.
            Assert.True(Near(At(360 - 250 + 40, barY), new RColor(0xE5, 0x39, 0x35, 255)), At(110 + 40, barY).ToString());
            Assert.True(Near(At(360 + 100, barY), new RColor(0x1A, 0x1A, 0x1A, 255), 12), At(460, barY).ToString());

            // Texts leave bright ink inside their line boxes.
            int Ink(float x0, float y0, float x1, float y1)
            {
                int n = 0;
                // Samples every second pixel both ways, so one hit stands for about four pixels
                // and 200 hits for some 800.
                for (int y = (int)y0; y < y1; y += 2)
                    for (int x = (int)x0; x < x1; x += 2)
                    {
                        var c = At(x, y);
                        if (c.R > 200 && c.G > 200 && c.B > 200) n++;
                    }
                return n;
            }
            // The caption box is centred at y = 320 and 120 high, hence 260 to 380; the button's
            // centre is at 960, and its area is inset to stay within the green.
            Assert.True(Ink(160, 260, 560, 380) > 200, "caption ink");
            Assert.True(Ink(200, 920, 520, 1000) > 100, "button label ink");
            // A control area: the first white button starts at x = 68, so any bright pixel left of
            // 60 means something was drawn out of place.
            Assert.Equal(0, Ink(0, 700, 60, 760));

            // The world-space bar projects to about (526, 485), 111 px wide: red on the left, track on the right.
            Assert.True(Near(At(526 - 35, 485), new RColor(0xE5, 0x39, 0x35, 255)), At(491, 485).ToString());
            Assert.True(Near(At(526 + 40, 485), new RColor(0x10, 0x10, 0x10, 255), 12), At(566, 485).ToString());
            Assert.True(Near(At(526 + 70, 485), Clear, 8), At(596, 485).ToString());

            // The joystick shows where it was pressed.
            Assert.True(At(200, 1150).A > 0 && !Near(At(200 - 105, 1150), Clear, 8), "joystick ring");
            Raylib.UnloadImage(shot);

            // Steady frames (the joystick dragged around under the HUD) allocate nothing, drawing included.
            void Frame(int i)
            {
                float a = i * 0.1f;
                // Circles within 80 px of the press point, y = 1070 to 1230, so the pointer stays
                // inside the joystick's area; a full turn takes about 63 frames.
                Input.SetPointer(new Vector2(200 + 80 * MathF.Cos(a), 1150 + 80 * MathF.Sin(a)), true);
                Engine.Step(1f / 60f);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Clear);
                UiRenderer.Draw(720, 1280);
                Raylib.EndDrawing();
            }
            // Warm-up: one-off costs such as filling caches and growing buffers fall before the
            // counter is read. The next 120 frames must then add exactly zero bytes on this
            // thread.
            for (int i = 0; i < 60; i++) Frame(i);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 60; i < 180; i++) Frame(i);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            // Unloads while the window and its graphics context still exist, the reverse of the
            // order at the start.
            UiRenderer.Unload();
            Raylib.CloseWindow();
            GameStatics.ResetAll();
        }
    }
}
