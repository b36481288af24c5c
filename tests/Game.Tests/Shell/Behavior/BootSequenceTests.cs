/*
 * Runs the boot from the load scene to the game scene and checks the timing of each stage. Most
 * tests build a BootRun through Boot, let it step frames until the game scene opens, then examine
 * its recorded samples and counter changes. The common thread is a counter of pending load
 * operations: boot holds it with "Init", a working loading bar adds "Fill Bar", and the fade to
 * black starts in the frame where it reaches zero, with the game scene opening when that fade
 * ends. Times are in real seconds and are compared with a tolerance of a few frames.
 */
using LoadingStyle = StandardAssets.SettingsData.LoadSettings.LoadingStyle;
using LoadingType = StandardAssets.SettingsData.LoadSettings.LoadingType;

/// <summary>Boot in the load scene: when the load operations complete, when the fade starts and the game scene opens.</summary>
[Collection("Engine")]
public sealed class BootSequenceTests : IDisposable
{
    private BootRun _run;
    private const float Eps = 1e-3f;

    /// <summary>
    /// The run can be null, because one test boots by hand and never calls Boot.
    /// </summary>
    public void Dispose() => _run?.Dispose();

    /// <summary>
    /// Keeps the run in the field so that Dispose can clean it up even when an assertion throws.
    /// </summary>
    private BootRun Boot(SettingsData settings, Action loadScene = null, float timeScale = 1f) =>
        _run = new BootRun(settings, loadScene: loadScene, timeScale: timeScale);

    /// <summary>True if <paramref name="actual"/> lies in [expected - below, expected + above].</summary>
    private static void Near(float expected, float actual, float below, float above, string what) =>
        Assert.True(actual >= expected - below - Eps && actual <= expected + above + Eps,
            $"{what}: expected {expected} (-{below}/+{above}), was {actual}");

    [Fact]
    public void DefaultSettings_FillBarAtPointOneAfterFirstFrame_InitAtQuarterSecond_GameSceneOneFadeLater()
    {
        var run = Boot(new SettingsData());
        Assert.True(run.RunToGameScene());
        float dt = run.Dt;

        // "Init" from boot, "Fill Bar" registered in the first frame, then completed in that order.
        Assert.Equal(new[] { 1, 2, 1, 0 }, run.CounterChanges.Select(c => c.Count));
        Assert.Equal(run.FirstFrame, run.CounterChanges[1].At);
        Near(run.FirstFrame + 0.1f, run.CounterChanges[2].At, 0f, dt, "Fill Bar completed");
        Near(0.25f, run.CounterChanges[3].At, 0f, dt, "Init completed");

        // Exact equality is intended: the fade has to begin in the very frame that completes the
        // last operation.
        Assert.Equal(run.CounterChanges[3].At, run.FadeToBlackAt);
        Near(run.FadeToBlackAt + 0.375f, run.GameSceneAt, dt, 0f, "game scene opened");
        // The black style never moves the bar.
        Assert.All(run.Samples.Where(s => !float.IsNaN(s.Fill)), s => Assert.Equal(0f, s.Fill));
    }

    [Fact]
    public void DefaultSettings_LoadsSettingsAndRecordFirst_AddsShellComponentsToTheBootObject()
    {
        var run = Boot(new SettingsData());
        Assert.NotNull(SA.Settings);
        Assert.NotNull(SA.SaveData);
        Assert.Equal((0, 60), (QualitySettings.vSyncCount, Application.targetFrameRate));
        var boot = SA.Init.gameObject;
        Assert.Null(boot.transform.parent);
        // Compares order as well as content, so adding, removing or reordering a component at boot
        // breaks this line. Transform is filtered out.
        Assert.Equal(new[] { typeof(Initialize), typeof(LoadScript), typeof(EventScript), typeof(AdScript), typeof(Development),
            typeof(OtherSettings), typeof(SDKScript), typeof(SA) }, boot.GetComponents<Component>().Where(c => c is not Transform).Select(c => c.GetType()));
        Assert.Same(boot, SA.instance.gameObject);
        Assert.True(SocialSdk.IsInitialized);
        Assert.True(AnalyticsSdk.IsInitialized);

        Assert.True(run.RunToGameScene());
        // The boot object and its components outlive the load scene.
        Assert.True(SA.Init != null && LoadScript.loadScript != null && EventScript.eventScript != null);
        // Still one after the scene change, so opening the game scene neither lost the boot object
        // nor made a second.
        Assert.Single(GameObject.FindObjectsOfType<Initialize>());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)] // real time throughout: a slowed game clock changes nothing
    public void LoadingScreenDirect_BarFillsAsHalfTCubed_FullAtAbout1_36_GameSceneOneFadeLater(float timeScale)
    {
        var run = Boot(BootRun.Settings(style: LoadingStyle.loadingScreen), timeScale: timeScale);
        Assert.True(run.RunToGameScene());
        float dt = run.Dt;
        var bar = run.Samples.Where(s => !float.IsNaN(s.Fill)).ToList();

        Assert.All(bar.Where(s => s.At < run.FirstFrame + 0.1f), s => Assert.Equal(0f, s.Fill));
        foreach (var s in bar.Where(s => s.BarTime > 0f))
        {
            // The fill is half the cube of the bar's time, capped at 1. It is full when t cubed is
            // 2, at t = 1.26; with the 0.1 second delay that gives the 1.36 used below.
            Assert.Equal(Math.Min(1f, 0.5f * s.BarTime * s.BarTime * s.BarTime), s.Fill, 5);
            // The bar's clock starts 0.1 s after the first frame and counts real time until the bar is full.
            if (s.Fill < 1f) Near(s.At - run.FirstFrame - 0.1f, s.BarTime, 0f, dt, "bar time");
        }
        float fullAt = bar.First(s => s.Fill == 1f).At;
        Near(run.FirstFrame + 1.36f, fullAt, dt, dt, "bar full");
        // "Init" ended at about 0.25, so the bar is the last operation here, and filling up is
        // what brings the counter to zero and starts the fade.
        Assert.Equal(0, run.Samples.First(s => s.At == fullAt).Counter);
        Assert.Equal(fullAt, run.FadeToBlackAt);
        Near(run.FadeToBlackAt + 0.375f, run.GameSceneAt, dt, 0f, "game scene opened");
    }

    [Fact]
    public void LoadingScreenAsync_BarStaysEmptyUntilBackgroundLoadIsReady_ActivationOnlyAfterFadeToBlack()
    {
        var run = Boot(BootRun.Settings(LoadingType.async, LoadingStyle.loadingScreen));
        Assert.True(run.RunToGameScene());
        float dt = run.Dt;
        Assert.Contains(Debug.Entries, e => e.Text == "SA: Loading async");

        // The background load begins when the load scene's fade from black has ended.
        float startedAt = run.Samples.First(s => s.HasBackgroundLoad).At;
        Near(run.FirstFrame + 0.375f, startedAt, dt, dt, "background load started");
        // A progress of 0.9 marks the load as ready, since the remainder is only reached once
        // activation is allowed.
        float readyAt = run.Samples.First(s => s.BackgroundProgress >= 0.9f).At;

        var bar = run.Samples.Where(s => !float.IsNaN(s.Fill)).ToList();
        // The bar waits for the background load here, so its 1.26 seconds of filling count from
        // readiness and not from the first frame.
        Assert.All(bar.Where(s => s.At <= readyAt), s => Assert.Equal(0f, s.Fill));
        float fullAt = bar.First(s => s.Fill == 1f).At;
        // Reading the progress lags the engine by up to two frames.
        Near(readyAt + 1.26f, fullAt, dt, 3 * dt, "bar full");
        Assert.Contains(Debug.Entries, e => e.Text == "LoadBarFinished()");

        // The loaded scene waits at 0.9 with activation held until the fade to black is over.
        Assert.Equal(fullAt, run.FadeToBlackAt);
        Assert.All(run.Samples.Where(s => s.At < run.GameSceneAt), s =>
        {
            Assert.Equal(0, s.Scene);
            Assert.False(s.ActivationAllowed);
        });
        Near(run.FadeToBlackAt + 0.375f, run.GameSceneAt, dt, 0f, "game scene opened");
        // Reading the progress over many frames must not start the load again.
        Assert.Single(run.BackgroundLoads);
    }

    [Fact]
    public void NoLoadingBar_OnlyInitHoldsTheCounter()
    {
        var run = Boot(BootRun.Settings(style: LoadingStyle.loadingScreen), BareLoadScene);
        Assert.True(run.RunToGameScene());
        // With no bar in the scene the counter never reaches 2, so the fade depends on "Init"
        // alone and the game scene opens at about 0.25 + 0.375 = 0.625.
        Assert.Equal(new[] { 1, 0 }, run.CounterChanges.Select(c => c.Count));
        Near(0.25f, run.CounterChanges[1].At, 0f, run.Dt, "Init completed");
        Near(0.25f + 0.375f, run.GameSceneAt, run.Dt, run.Dt, "game scene opened");
    }

    [Fact]
    public void LoadingBarWithoutFillImage_LogsErrorAndTakesNoPart()
    {
        var run = Boot(BootRun.Settings(style: LoadingStyle.loadingScreen), () =>
        {
            BareLoadScene();
            new GameObject("Bar", typeof(RectTransform)).AddComponent<LoadFillBar>();
        });
        Assert.Contains(Debug.Entries, e => e.Level == LogLevel.Error && e.Text == "SA: Set fillImage in Load Scene.");
        // A bar without its image switches itself off and registers no operation. Had it
        // registered one, nothing would complete it and the counter would not reach zero.
        Assert.False(LoadFillBar.loadFillBar.enabled);
        Assert.True(run.RunToGameScene());
        Assert.Equal(new[] { 1, 0 }, run.CounterChanges.Select(c => c.Count));
    }

    [Theory]
    [InlineData(LoadingStyle.black, true, 0f, 0f, 0f, 1f)]
    [InlineData(LoadingStyle.loadingScreen, false, 0f, 0f, 0f, 1f)]
    public void PlainLoadImage_ShownOnlyWithBlackStyle_InTheLoadingColour(LoadingStyle style, bool shown, float r, float g, float b, float a)
    {
        var settings = BootRun.Settings(style: style);
        // Differs from the image's own opaque black, so the colour checked below can only have
        // come from the settings.
        settings.loadSettings.loadingColor = new Color(0.2f, 0.3f, 0.4f, 1f);
        Image plain = null;
        // The image is built before the boot object, so it wakes before the settings exist.
        var run = Boot(settings, () =>
        {
            var go = new GameObject("Plain", typeof(RectTransform));
            plain = go.AddComponent<Image>();
            plain.color = new Color(r, g, b, a);
            go.AddComponent<LoadBlackImage>();
            BareLoadScene();
        });
        run.Frame();
        // Only visibility depends on the style; the colour is applied in both cases, even when the
        // image stays hidden.
        Assert.Equal(shown, plain.enabled);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1f), plain.color);
        run.Frame();
        Assert.False(plain.GetComponent<LoadBlackImage>().enabled); // no per-frame work after its first frame
    }

    [Fact]
    public void SecondInitialize_RemovesItself_AndStillStartsTheSdks()
    {
        var run = Boot(new SettingsData());
        var first = SA.Init;
        // Clears the state left by the first boot, so that the SDK being initialized below can
        // only be the work of the second Initialize.
        SocialSdk.Reset();
        var extra = new GameObject("Another Boot");
        var second = extra.AddComponent<Initialize>();
        Assert.False(second.enabled);
        Assert.False(extra.activeSelf);
        Assert.True(SocialSdk.IsInitialized);
        // The duplicate is switched off at once but destroyed only when a frame runs, so this step
        // has to come before the next check.
        run.Frame();
        // Uses the object's own equality, where a destroyed object equals null although the
        // variable still holds a reference. Assert.Null would look at the reference and fail.
        Assert.True(extra == null);
        Assert.Same(first, SA.Init);
        Assert.Single(GameObject.FindObjectsOfType<LoadScript>());
    }

    [Fact]
    public void StartingInTheGameScene_GoesToTheLoadSceneFirst()
    {
        // Done by hand because this test does not go through BootRun. The data path is set before
        // the scene is built, so the boot finds it in place.
        GameStatics.ResetAll();
        var dir = Path.Combine(Path.GetTempPath(), "ls-boot-" + Guid.NewGuid().ToString("N"));
        try
        {
            Application.persistentDataPath = dir;
            GameContent.Register();
            // Index 5 stands for any scene other than the load scene, which has index 0; waking
            // there must only redirect.
            SceneManager.RegisterScene(5, "Elsewhere", () => new GameObject("Boot").AddComponent<Initialize>());
            SceneManager.LoadSceneImmediate(5);
            Assert.Null(SA.Settings); // no boot outside the load scene
            Engine.Step(1f / 60f);
            Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
            Assert.NotNull(SA.Init);
            // One pending operation is the count that boot itself holds, so the boot ran once, in
            // the load scene.
            Assert.Equal(1, LoadScript._loadOperation);
        }
        finally
        {
            // Also covers a directory that was never created, as DirectoryNotFoundException is an
            // IOException.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void FadeTimeOne_BootFadeAndReloadFadeLastOneRealSecond()
    {
        // At a quarter of normal speed, a one second fade on game time would last four real
        // seconds, so the checks below tell the two clocks apart.
        var run = Boot(BootRun.Settings(fadeTime: 1f), BareLoadScene, timeScale: 0.25f);
        Assert.True(run.RunToGameScene());
        Near(0.25f, run.FadeToBlackAt, 0f, run.Dt, "fade to black started");
        Near(run.FadeToBlackAt + 1f, run.GameSceneAt, run.Dt, 0f, "game scene opened");

        // The game scene's own overlay fades from black over one real second too.
        var overlay = FadeScript.fadeScript;
        Assert.True(run.RunUntil(() => !overlay.animate, 2f));
        Near(run.GameSceneAt + 1f, run.Now, run.Dt, run.Dt, "game scene fade from black ended");
        Assert.Equal(0f, overlay.image.color.a);

        var oldManager = PanelManager.manager;
        float reloadAt = run.Now;
        SA.ReloadScene(1);
        // Both conditions are needed: the static may still hold the old manager during the fade,
        // and may be empty before the new scene has set its own.
        Assert.True(run.RunUntil(() => PanelManager.manager != oldManager && PanelManager.manager != null, 2f));
        Near(reloadAt + 1f, run.Now, run.Dt, run.Dt, "reload");
    }

    [Fact]
    public void GameSceneFadeFromBlack_CatchesTouches_SoTheStartButtonWorksOnlyAfterIt()
    {
        var run = Boot(new SettingsData());
        Assert.True(run.RunToGameScene());
        run.Frame();
        Assert.True(FadeScript.fadeScript.animate);
        // The overlay lies over the button and takes the touch, so this click is lost and not kept
        // for later. The same click succeeds once the fade is over.
        Click(run, "Start Button");
        Assert.False(SA.IsGame);

        Assert.True(run.RunUntil(() => !FadeScript.fadeScript.animate, 1f));
        Click(run, "Start Button");
        Assert.True(SA.IsGame);
    }

    /// <summary>
    /// Press and release fall in separate frames so that each is seen as a change of state. An
    /// element that cannot be found makes Value throw.
    /// </summary>
    private static void Click(BootRun run, string name)
    {
        var at = UIQuery.ScreenCenterOf(name).Value;
        Input.SetPointer(at, true);
        run.Frame();
        Input.SetPointer(at, false);
        run.Frame();
    }

    /// <summary>A load scene with only the boot object, the fade overlay and the event system.</summary>
    private static void BareLoadScene()
    {
        new GameObject("Boot").AddComponent<Initialize>();
        var fade = new GameObject("Fade", typeof(RectTransform));
        // The Image has to be on the object before FadeScript is added, because the overlay draws
        // through it.
        fade.AddComponent<Image>().color = Color.black;
        fade.AddComponent<FadeScript>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
    }
}
