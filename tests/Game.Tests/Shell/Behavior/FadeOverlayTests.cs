/// <summary>The fade overlay: restarts, callbacks, touch blocking and its duration in real time.</summary>
[Collection("Engine")]
public sealed class FadeOverlayTests : IDisposable
{
    private readonly ShellFixture _f = new();
    // A frame length that adds up exactly: 0.375 s is 48 frames.
    private const float Dt = 1f / 128f;

    public void Dispose() => _f.Dispose();

    private static FadeScript Overlay()
    {
        var go = new GameObject("Fade", typeof(RectTransform));
        // Added first, because FadeScript takes hold of the image as soon as it is created: the
        // tests read fade.image before any frame has run.
        go.AddComponent<Image>();
        return go.AddComponent<FadeScript>();
    }

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Step(Dt);
    }

    [Fact]
    public void Created_OpensWithAFadeFromBlack_ThatBlocksTouchesUntilItEnds()
    {
        var fade = Overlay();
        Assert.Same(fade, FadeScript.fadeScript);
        Assert.True(fade.animate);
        Assert.Equal(1f, fade.image.color.a);
        Assert.True(fade.image.raycastTarget);
        Frames(24);
        // 24 of 48 frames is half the fade, and alpha falls linearly, so it stands at 0.5.
        Assert.Equal(0.5f, fade.image.color.a, 5);
        Assert.True(fade.image.raycastTarget);
        Frames(24);
        Assert.False(fade.animate);
        Assert.Equal(new Color(0, 0, 0, 0), fade.image.color);
        Assert.False(fade.image.raycastTarget);
        // The clock goes back to 0 at the end, ready for the next fade.
        Assert.Equal(0f, fade.time);
    }

    [Theory]
    // a fade to black interrupted by a fade from black, and by another fade to black
    [InlineData(true, false, 1f)]
    [InlineData(true, true, 0f)]
    [InlineData(false, false, 1f)]
    [InlineData(false, true, 0f)]
    public void StartFadeWhileFading_RestartsFromItsOwnStartColour_AndReplacesTheCallback(bool first, bool second, float restartAlpha)
    {
        var fade = Overlay();
        // Lets the opening fade, 48 frames long, finish first, so that the interrupted fade is the
        // one started below.
        Frames(60);
        var calls = new List<string>();
        FadeScript.StartFade(first, () => calls.Add("first"));
        Frames(20);
        // After 20 of 48 frames alpha is about 0.42 on the way to black and 0.58 on the way from
        // it. Either is far from both ends, so a restart from the current colour would show in the
        // next check.
        Assert.InRange(fade.image.color.a, 0.3f, 0.7f);

        FadeScript.StartFade(second, () => calls.Add("second"));
        Assert.Equal(restartAlpha, fade.image.color.a);
        Assert.Equal(0f, fade.time);
        // One frame short of the full 48, which proves that the new fade runs its whole length and
        // does not inherit the 20 frames already spent.
        Frames(47);
        Assert.Empty(calls);
        Frames(1);
        Assert.Equal(new[] { "second" }, calls);
        Assert.Equal(second ? 1f : 0f, fade.image.color.a); // the overlay keeps its end colour
        // A finished fade must not call back again in later frames.
        Frames(60);
        Assert.Equal(new[] { "second" }, calls);
        Assert.Equal(second ? 1f : 0f, fade.image.color.a);
    }

    [Fact]
    public void CallbackStartingAnotherFade_KeepsTheNewFadeAndItsCallback()
    {
        var fade = Overlay();
        var calls = new List<string>();
        FadeScript.StartFade(true, () =>
        {
            calls.Add("black");
            // Starts a fade from inside the end of another. The overlay has to finish its own
            // bookkeeping before calling back, or it would wipe out the fade and callback set
            // here.
            FadeScript.StartFade(false, () => calls.Add("clear"));
        });
        Frames(48);
        Assert.Equal(new[] { "black" }, calls);
        Assert.True(fade.animate);
        Frames(48);
        Assert.Equal(new[] { "black", "clear" }, calls);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1f, 0.25f)]
    [InlineData(0.375f, 0f)]
    public void FadeDuration_IsTheSettingsFadeTime_InRealSeconds(float fadeTime, float timeScale)
    {
        // Set before the fade starts, as the duration comes from the settings. With a time scale
        // of 0 the fade must still finish, so a paused game can change scenes.
        SA.Settings.otherSettings.fadeTime = fadeTime;
        var fade = Overlay();
        Time.timeScale = timeScale;
        bool done = false;
        float startedAt = Time.realtimeSinceStartup;
        FadeScript.StartFade(true, () => done = true);
        while (!done && Time.realtimeSinceStartup < startedAt + 5f) Engine.Step(Dt);
        Assert.True(done);
        Assert.Equal(fadeTime, Time.realtimeSinceStartup - startedAt, 5);
        Assert.Equal(1f, fade.image.color.a);
    }

    [Fact]
    public void ReloadScene_FadesToBlackThenEmptiesTheLevelEventsAndLoads()
    {
        new GameObject("Events").AddComponent<EventScript>();
        int builds = 0;
        SceneManager.RegisterScene(1, "Game", () => { builds++; Overlay(); });
        SceneManager.LoadSceneImmediate(1);
        int raised = 0;
        SA.onStart += () => raised++;
        SA.onEnd += _ => raised++;
        var old = FadeScript.fadeScript;
        // Ends the scene's opening fade, so the alpha of 0 below is the start of the reload's fade
        // to black.
        Frames(60);

        SA.ReloadScene(1);
        Assert.True(old.animate);
        Assert.Equal(0f, old.image.color.a);
        Frames(47);
        // The scene is built once by the direct load and must not be rebuilt until the 48th frame,
        // when the screen is fully black.
        Assert.Equal(1, builds);
        Frames(1);
        Assert.Equal(2, builds);
        Assert.True(old == null);
        Assert.NotSame(old, FadeScript.fadeScript);
        Assert.Equal(1f, FadeScript.fadeScript.image.color.a); // the new scene opens black and fades in
        // Raises both events on purpose: if the reload had kept the handlers added above, the
        // counter would no longer be 0.
        SA.StartGame(false);
        SA.EndGame(false, 0, false, false);
        Assert.Equal(0, raised); // the old scene's subscribers are gone
    }
}

/// <summary>Objects marked to disappear from release builds.</summary>
[Collection("Engine")]
public sealed class DisableOnReleaseTests : IDisposable
{
    private readonly ShellFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(SettingsData.ReleaseSettings.BuildType.release, false)]
    [InlineData(SettingsData.ReleaseSettings.BuildType.development, true)]
    public void MarkedObjectInASceneOpenedAfterBoot_StartsInactiveOnlyInRelease(SettingsData.ReleaseSettings.BuildType build, bool active)
    {
        // Has to be set before the scene is built, since the marked object starts out active or
        // inactive according to it.
        SA.Settings.releaseSettings.buildType = build;
        GameObject marked = null, plain = null;
        SceneManager.RegisterScene(1, "Game", () =>
        {
            marked = new GameObject("Dev Button");
            marked.AddComponent<DisableOnRelease>();
            marked.AddChild("Label");
            plain = new GameObject("Play Button");
        });
        SceneManager.LoadSceneImmediate(1);
        Assert.Equal(active, marked.activeSelf);
        // The label carries no marker of its own; it is hidden through its parent, hence
        // activeInHierarchy and not activeSelf.
        Assert.Equal(active, marked.transform.GetChild(0).gameObject.activeInHierarchy);
        // An unmarked object stays active in both builds.
        Assert.True(plain.activeSelf);
    }
}
