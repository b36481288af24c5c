using System.Diagnostics;
using Platform;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The windowed frame loop: measure the frame's wall time, feed it (clamped) to the same host step the tests
/// call, then draw the cameras and the UI.
/// </summary>
internal static class WindowRunner
{
    private const float MaxFrameSeconds = 0.1f;

    public static int Run(CommandLine o, ReplayFile replay)
    {
        var stats = o.Stats ? new FrameStats() : null;
        // A replay is watched at the screen size it was recorded at.
        OpenWindow(replay?.Width ?? o.Width, replay?.Height ?? o.Height);
        GameHost host = null;
        try
        {
            host = GameHost.Start(Program.HostOptionsFrom(o, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), replay));
            SceneRenderer.Load();
            ParticleRenderer.Load();
            UiRenderer.Load();
            try
            {
                Loop(o, host, stats);
            }
            finally
            {
                host.Dispose();
                UiRenderer.Unload();
                ParticleRenderer.Unload();
                SceneRenderer.Unload();
            }
        }
        finally
        {
            InputBackend.Close();
            Raylib.CloseWindow();
        }
        return replay != null ? ReplaySession.Verdict(host, replay, Console.Out) : 0;
    }

    private static void OpenWindow(int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (QualitySettings.vSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "LifeSpheres");
        if (!Raylib.IsWindowReady())
        {
            // Some virtual screens offer no multisampled visual; a plain one beats no window.
            Raylib.SetConfigFlags(flags & ~ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(width, height, "LifeSpheres");
        }
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("Could not open a window (is there a display?).");
        Raylib.SetWindowMinSize(180, 320);
        // Esc belongs to the game (pause), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        InputBackend.Open();
    }

    private static void Loop(CommandLine o, GameHost host, FrameStats stats)
    {
        int frame = 0;
        int appliedTarget = int.MinValue;
        var sw = new Stopwatch();
        var frameClock = Stopwatch.StartNew();
        while (!Raylib.WindowShouldClose() && !Application.QuitRequested && (o.Frames == null || frame < o.Frames) && !host.ReplayFinished)
        {
            if (Application.targetFrameRate != appliedTarget)
            {
                appliedTarget = Application.targetFrameRate;
                Raylib.SetTargetFPS(appliedTarget > 0 ? appliedTarget : 0);
            }
            // A replay brings its own input; the window's is ignored.
            bool replaying = host.Options.Replay != null;
            if (!replaying) InputBackend.Poll();
            // F11 from the press queue too, so a quick tap toggles; then the sizes are read for this very frame.
            if (replaying ? Raylib.IsKeyPressed(KeyboardKey.F11) : InputBackend.TakeFullscreenRequest()) Raylib.ToggleBorderlessWindowed();
            Screen.width = Raylib.GetScreenWidth();
            Screen.height = Raylib.GetScreenHeight();
            // rlgl keeps the framebuffer size it was started with; after a resize or F11 the drawing code that
            // restores the full viewport from it would draw into the old rectangle.
            SetFramebufferWidth(Raylib.GetRenderWidth());
            SetFramebufferHeight(Raylib.GetRenderHeight());

            float dt = o.FrameTime ?? (frame == 0 ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameSeconds));
            sw.Restart();
            host.Step(1, dt);
            double updateMs = sw.Elapsed.TotalMilliseconds;

            sw.Restart();
            Raylib.BeginDrawing();
            SceneRenderer.DrawCameras(Screen.width, Screen.height);
            UiRenderer.Draw(Screen.width, Screen.height);
            frame++;
            bool last = o.Frames != null && frame >= o.Frames;
            if (last && o.Screenshot != null) SaveScreenshot(o.Screenshot);
            Raylib.EndDrawing();
            stats?.Add(updateMs, sw.Elapsed.TotalMilliseconds);
            stats?.AddFrame(frameClock.Elapsed.TotalMilliseconds);
            frameClock.Restart();
        }
        stats?.Print(Console.Out, frame, "windowed " + Screen.width + "x" + Screen.height);
    }

    private static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok) throw new IOException("Could not write the screenshot " + full);
    }

    // In the native library but not in its C# binding.
#pragma warning disable SYSLIB1054
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlSetFramebufferWidth")]
    private static extern void SetFramebufferWidth(int width);

    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlSetFramebufferHeight")]
    private static extern void SetFramebufferHeight(int height);
#pragma warning restore SYSLIB1054
}
