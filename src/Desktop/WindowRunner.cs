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
    /// <param name="software">The machine likely draws with a software renderer (<see cref="LikelySoftwareRenderer"/>).</param>
    public static int Run(CommandLine o, ReplayFile replay, bool software)
    {
        var stats = o.Stats ? new FrameStats(o.Frames ?? 4096) : null;
        PassTimes.Enabled = o.PassTimes;
        FrameProfile.Enabled = stats != null;
        // A replay is watched at the screen size it was recorded at.
        int width = replay?.Width ?? o.Width, height = replay?.Height ?? o.Height;
        // Neither the boot nor the fonts need the window: the loading scene is built and the type rasterised on
        // workers while it opens (most of a second's start otherwise spent one after the other). The game reads
        // the size asked for; the window's own size reaches it before its first step, as a resize would.
        bool vsync = QualitySettings.vSyncCount > 0;
        var hostOptions = Program.HostOptionsFrom(o, width, height, replay);
        StartSteps.Mark("host options");
        var boot = Task.Run(() =>
        {
            // Finding the font files reads their metrics: the boot's thread does, not the window's.
            UiFonts.BeginRasterising(new[] { Platform.Font.Bold.path, Platform.Font.Regular.path });
            StartSteps.Mark("boot begins");
            NativePreload.BootUnderWay();
            var h = GameHost.Start(hostOptions);
            // The loading screen's pictures, drawn while the window may still be opening.
            SpriteRasterizer.BeginAhead(GameObject.FindObjectsOfType<Platform.Image>().Select(i => i.sprite));
            StartSteps.Mark("boot ends");
            return h;
        });
        StartSteps.Mark("window begins");
        ShaderCacheWarmer.BeforeWindow();
        try
        {
            OpenWindow(width, height, o.Msaa, vsync, software);
        }
        catch
        {
            Abandon(boot);
            throw;
        }
        finally
        {
            Display.Release();
        }
        _windowOpenAt = SinceStart();
        StartSteps.Mark("window open");
        ShaderCacheWarmer.WindowOpened(GlNative.Renderer(), _msaa);
        GameHost host = null;
        try
        {
            try
            {
                // The renderers need the window, not the game: made while the boot may still be building.
                LoadFirstRenderers();
            }
            catch
            {
                Abandon(boot);
                throw;
            }
            _renderersAt = SinceStart();
            StartSteps.Mark("renderers");
            host = boot.GetAwaiter().GetResult();
            _bootedAt = SinceStart();
            StartSteps.Mark("booted");
            // Opened after the boot, whose reset of the engine's state it would otherwise race.
            InputBackend.Open();
            QualitySettings.antiAliasing = _msaa ? 4 : 0;
            try
            {
                Loop(o, host, stats);
            }
            finally
            {
                host.Dispose();
                UnloadRenderers();
            }
        }
        finally
        {
            ShaderCacheWarmer.Stop();
            InputBackend.Close();
            Raylib.CloseWindow();
        }
        return replay != null ? ReplaySession.Verdict(host, replay, Console.Out) : 0;
    }

    /// <summary>A boot whose window never opened: waited for, so its data directory is let go.</summary>
    private static void Abandon(Task<GameHost> boot)
    {
        try
        {
            boot.GetAwaiter().GetResult().Dispose();
        }
        catch (Exception)
        {
            // The window's failure is the one reported.
        }
    }

    private static bool _msaa;
    private static double _windowOpenAt, _bootedAt, _renderersAt;
    private static long _jittedAtMenu;

    /// <summary>Seconds since the process started (the runtime's own start-up included).</summary>
    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    private static void LoadRenderers()
    {
        LoadFirstRenderers();
        DeferredLoading.Finish();
    }

    /// <summary>What the first frame draws with; the rest is queued for the frames after it.</summary>
    private static void LoadFirstRenderers()
    {
        DeferredLoading.Clear();
        FrameBudget.Reset();
        UiRenderer.LoadFirst();
        StartSteps.Mark("interface batch and atlas page");
        DeferredLoading.Add(SceneRenderer.LoadSteps());
        DeferredLoading.Add(new Action[] { ParticleRenderer.Load });
        DeferredLoading.Add(UiRenderer.LoadSteps());
    }

    private static void UnloadRenderers()
    {
        DeferredLoading.Clear();
        UiRenderer.Unload();
        ParticleRenderer.Unload();
        SceneRenderer.Unload();
    }

    /// <summary>Whether this frame draws more than the loading screen's interface.</summary>
    private static bool SceneDrawn() =>
        SceneManager.GetActiveScene().buildIndex != 0 || RenderView.renderers.Count > 0 || RenderView.particleSystems.Count > 0;

    /// <summary>
    /// Opens the window, with multisampling when asked for, or by default when the machine draws with a GPU: a
    /// software rasteriser pays for every sample, and 4x doubles its frame time.
    /// </summary>
    private static void OpenWindow(int width, int height, bool? msaa, bool vsync, bool software)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        StartSteps.Mark("raylib loaded");
        // Mesa's driver loads beside the window library's own start.
        NativePreload.Begin(software);
        bool want = msaa ?? !software;
        _vsync = vsync;
        InitWindow(width, height, want);
        StartSteps.Mark("window made");
        if (msaa == null && _msaa && IsSoftwareRenderer(GlNative.Renderer()))
        {
            // The guess was wrong: no GPU after all.
            Raylib.CloseWindow();
            InitWindow(width, height, false);
        }
        TextureCache.BlendMipLevels = !IsSoftwareRenderer(GlNative.Renderer());
        Raylib.SetWindowMinSize(180, 320);
        // Esc belongs to the game (pause), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    private static bool _vsync;

    private static void InitWindow(int width, int height, bool msaa)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (_vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "LifeSpheres");
        _msaa = msaa;
        if (!Raylib.IsWindowReady() && msaa)
        {
            // Some virtual screens offer no multisampled visual; a plain one beats no window.
            Raylib.SetConfigFlags(flags & ~ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(width, height, "LifeSpheres");
            _msaa = false;
        }
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("Could not open a window (is there a display?).");
    }

    /// <summary>A change of the smoothing setting: the window's surface is made again, and with it every GPU resource.</summary>
    private static void ApplyAntiAliasing()
    {
        bool want = QualitySettings.antiAliasing > 0;
        if (want == _msaa) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var pos = Raylib.GetWindowPosition();
        UnloadRenderers();
        Raylib.CloseWindow();
        _vsync = QualitySettings.vSyncCount > 0;
        InitWindow(w, h, want);
        Raylib.SetWindowPosition((int)pos.X, (int)pos.Y);
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        LoadRenderers();
        QualitySettings.antiAliasing = _msaa ? 4 : 0;
    }

    /// <summary>What the machine tells before any window: a forced software driver, or no GPU device at all.</summary>
    internal static bool LikelySoftwareRenderer()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        var gallium = Environment.GetEnvironmentVariable("GALLIUM_DRIVER");
        if (gallium is "llvmpipe" or "softpipe" or "swr") return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri", "renderD*").Length == 0;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>True for the renderer names of software rasterisers (Mesa's, SwiftShader, Windows' fallback).</summary>
    internal static bool IsSoftwareRenderer(string renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swiftshader", "software", "GDI Generic", "Basic Render" };

    private static void Loop(CommandLine o, GameHost host, FrameStats stats)
    {
        int frame = 0;
        double menuShownAt = -1, firstFrameAt = 0;
        int appliedTarget = int.MinValue;
        var clock = new FrameClock();
        var sw = new Stopwatch();
        var frameClock = Stopwatch.StartNew();
        var frameStart = Stopwatch.StartNew();
        bool menuDrawn = false;
        while (!Raylib.WindowShouldClose() && !Application.QuitRequested && (o.Frames == null || frame < o.Frames) && !host.ReplayFinished)
        {
            // The command line's cap wins over the game's own request.
            int target = o.FpsCap ?? (Application.targetFrameRate > 0 ? Application.targetFrameRate : 60);
            if (target != appliedTarget)
            {
                appliedTarget = target;
                Raylib.SetTargetFPS(target > 0 ? target : 0);
            }
            if (QualitySettings.antiAliasing > 0 != _msaa) ApplyAntiAliasing();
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

            // Each frame steps by the one before it, timed from its start: the first frame's by nothing done
            // before it (raylib's own frame time counts from the window's opening), so the loading screen's
            // pacing starts with the first frame shown.
            float step = clock.Next((float)frameStart.Elapsed.TotalSeconds);
            frameStart.Restart();
            float dt = o.FrameTime ?? step;
            PassTimes.Begin();

            // The frame draws the state the last step left, and the rasteriser's threads work on it while this
            // thread steps the game on; a software renderer would otherwise sit idle through the step and the
            // step through the rasterising. A frame's input shows one frame later for it.
            sw.Restart();
            FrameStats.BeginDrawTallies();
            FrameBudget.BeginFrame();
            if (o.DumpFrame != null && o.Frames != null && frame + 1 == o.Frames) FrameDump.Begin();
            Raylib.BeginDrawing();
            // Everything the frame uploads goes up first, while the GL's queue is empty: see DrawCameras.
            long drawn = FrameProfile.Now();
            DeferredLoading.Step(SceneDrawn());
            FrameProfile.AddUp(typeof(DeferredLoading), "loading", drawn);
            if (frame == 0) StartSteps.Mark("first frame: loading steps");
            drawn = FrameProfile.Now();
            UiRenderer.Prepare(Screen.width, Screen.height);
            if (frame == 0) StartSteps.Mark("first frame: interface built");
            FrameProfile.AddUp(typeof(UiRenderer), "interface", drawn);
            drawn = FrameProfile.Now();
            SceneRenderer.DrawCameras(Screen.width, Screen.height);
            FrameProfile.AddUp(typeof(SceneRenderer), "cameras", drawn);
            drawn = FrameProfile.Now();
            UiRenderer.Submit();
            PassTimes.Mark("ui");
            if (FrameDump.Recording) FrameDump.End(o.DumpFrame);
            FrameProfile.AddUp(typeof(UiRenderer), "interface", drawn);
            frame++;
            bool last = o.Frames != null && frame >= o.Frames;
            // A directory collects the autoplay's moments, one picture each; a file takes the last frame.
            if (o.ShotsDirectory != null)
            {
                string moment = host.Bot?.Moments.Take();
                if (moment != null) SaveScreenshot(Path.Combine(o.ShotsDirectory, moment + ".png"));
            }
            else if (last && o.Screenshot != null) SaveScreenshot(o.Screenshot);
            double drawMs = sw.Elapsed.TotalMilliseconds;
            if (frame == 1) StartSteps.Mark("first frame: drawn");
            Rlgl.DrawRenderBatchActive();
            GlNative.Flush();
            FrameStats.KeepDrawTallies();
            sw.Restart();
            host.Step(1, dt);
            double updateMs = sw.Elapsed.TotalMilliseconds;
            FrameBudget.NoteStep(updateMs);
            FrameStats.RestoreDrawTallies();
            PassTimes.Mark("update");
            if (frame == 1) StartSteps.Mark("first frame: stepped");
            sw.Restart();
            drawn = FrameProfile.Now();
            Raylib.EndDrawing();
            if (frame == 1) ShaderCacheWarmer.FirstFrameShown(sw.Elapsed.TotalMilliseconds);
            FrameProfile.AddUp(typeof(Raylib), "end drawing", drawn);
            drawMs += sw.Elapsed.TotalMilliseconds;
            PassTimes.Mark("swap");
            // The game's time starts when its first frame is on the screen, not with the work before that.
            if (frame == 1) frameStart.Restart();
            stats?.SeeFrame(frameClock.Elapsed.TotalMilliseconds);
            stats?.SeeProfile(frameClock.Elapsed.TotalMilliseconds, updateMs, drawMs, SceneManager.GetActiveScene());
            if (SceneManager.GetActiveScene().buildIndex == 0) stats?.SeeLoadFrame(frameClock.Elapsed.TotalMilliseconds);

            // The loading screen is not what a player plays: its frames stay out of the figures.
            if (SceneManager.GetActiveScene().buildIndex != 0)
            {
                stats?.Add(updateMs, drawMs);
                stats?.AddFrame(frameClock.Elapsed.TotalMilliseconds);
                stats?.AddDrawing(SceneRenderer.DrawCalls + UiRenderer.DrawCalls, SceneRenderer.Triangles + UiRenderer.Triangles);
            }
            if (frame == 1) firstFrameAt = SinceStart();
            if (frame <= 3) StartSteps.Mark("frame " + frame + " shown");
            if (frame == 3) StartSteps.Close();
            // The step that ends the fade is drawn by the next frame: that one shows the menu.
            if (menuShownAt < 0 && menuDrawn)
            {
                menuShownAt = SinceStart();
                _jittedAtMenu = System.Runtime.JitInfo.GetCompiledMethodCount();
                StartProfile.End();
            }
            menuDrawn = menuDrawn || MenuFullyShown();
            frameClock.Restart();
        }
        stats?.Print(Console.Out, frame, "windowed " + Screen.width + "x" + Screen.height);
        PassTimes.Print(Console.Out);
        if (stats != null && menuShownAt >= 0)
            Console.Out.WriteLine(FormattableString.Invariant(
                $"start: window open {_windowOpenAt:F2} s, boot scene built {_bootedAt:F2} s, renderers loaded {_renderersAt:F2} s, first frame shown {firstFrameAt:F2} s, menu fully shown {menuShownAt:F2} s after the process started; {_jittedAtMenu} methods compiled at run time by then"));
        if (stats != null) ShaderCacheWarmer.PrintSummary(Console.Out);
        stats?.PrintSlowest(Console.Out);
        stats?.PrintOpenings(Console.Out);
        StartSteps.Print(Console.Out);
        if (stats != null)
            Console.Out.WriteLine(FormattableString.Invariant(
                $"last frame: scene {SceneRenderer.DrawCalls} draw calls for {SceneRenderer.Instances} meshes, {SceneRenderer.Triangles} triangles (particles included); interface {UiRenderer.DrawCalls} draw calls, {UiRenderer.Triangles} triangles"));
    }

    /// <summary>The game's menu is on screen with nothing over it: the game scene's fade from black has ended.</summary>
    private static bool MenuFullyShown()
    {
        var pm = StandardAssets.PanelManager.manager;
        var fade = StandardAssets.FadeScript.fadeScript;
        return SceneManager.GetActiveScene().buildIndex == 1 && pm != null && BotPanels.IsActive(pm, StandardAssets.PanelType.menu)
            && fade != null && !fade.animate && (fade.image == null || fade.image.color.a <= 0f);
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
