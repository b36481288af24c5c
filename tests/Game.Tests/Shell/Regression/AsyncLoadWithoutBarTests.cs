using LoadingStyle = StandardAssets.SettingsData.LoadSettings.LoadingStyle;
using LoadingType = StandardAssets.SettingsData.LoadSettings.LoadingType;

/// <summary>
/// Async loading where the counter reaches zero before the fade from black has begun the background load (the
/// black style, or no bar): the loader must start (or wait for) the background load itself and still open the
/// game scene, activating it only after its fade to black.
/// </summary>
[Collection("Engine")]
public sealed class AsyncLoadWithoutBarTests : IDisposable
{
    private BootRun _run;

    public void Dispose() => _run?.Dispose();

    [Theory]
    // black style with the bar present: the bar finishes at once, the counter is zero at 0.25 s
    [InlineData(LoadingStyle.black, true, 0.375f, false)]
    // no bar at all: only "Init" holds the counter
    [InlineData(LoadingStyle.loadingScreen, false, 0.375f, false)]
    // a short fade: the background load has begun but is not ready when the fade to black ends; activation waits
    [InlineData(LoadingStyle.black, true, 0.1f, true)]
    public void CounterZeroBeforeBackgroundLoadIsReady_StillOpensTheGameSceneAfterTheFade(LoadingStyle style, bool withBar, float fadeTime, bool startedBeforeZero)
    {
        var run = _run = new BootRun(BootRun.Settings(LoadingType.async, style, fadeTime), loadScene: withBar ? null : BareLoadScene);
        Assert.True(run.RunToGameScene(3f), "the game scene never opened");
        float dt = run.Dt;

        Assert.Equal(0, run.CounterChanges[^1].Count);
        float zeroAt = run.CounterChanges[^1].At;
        Assert.InRange(zeroAt, 0.25f, 0.25f + dt + 1e-4f);
        Assert.Equal(zeroAt, run.FadeToBlackAt);

        Assert.Equal(startedBeforeZero, run.Samples.First(s => s.HasBackgroundLoad).At < zeroAt);
        // One background load, held until the fade to black has ended, then activated once it is ready.
        Assert.Single(run.BackgroundLoads);
        Assert.All(run.Samples.Where(s => s.At < run.FadeToBlackAt + fadeTime - dt - 1e-4f), s => Assert.False(s.ActivationAllowed));
        // The engine's background load reaches 0.9 a fixed real time after it began (counting its first frame).
        float readyAt = run.Samples.First(s => s.HasBackgroundLoad).At + SceneManager.BackgroundLoadSeconds - dt;
        Assert.True(run.GameSceneAt >= readyAt - 1e-4f, "activated before the background load was ready");
        Assert.True(run.GameSceneAt >= run.FadeToBlackAt + fadeTime - dt - 1e-4f, "activated before the fade to black ended");
        Assert.InRange(run.GameSceneAt - Math.Max(readyAt, run.FadeToBlackAt + fadeTime), -dt - 1e-4f, 2 * dt + 1e-4f);

        Assert.DoesNotContain(Debug.Entries, e => e.Level == LogLevel.Error);
        Assert.NotNull(PanelManager.manager); // the game scene was built in full
        Assert.True(run.RunUntil(() => PanelManager.manager.allPanels.Exists(p => p.panelType == PanelType.menu && p.gameObject.activeSelf), 1f));
    }

    private static void BareLoadScene()
    {
        new GameObject("Boot").AddComponent<Initialize>();
        var fade = new GameObject("Fade", typeof(RectTransform));
        fade.AddComponent<Image>().color = Color.black;
        fade.AddComponent<FadeScript>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
    }
}
