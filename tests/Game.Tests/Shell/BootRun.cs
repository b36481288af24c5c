/// <summary>
/// Boots the real load scene with chosen settings and records, frame by frame, what boot did and when: the
/// load-operation counter, the loading bar, the background load, the fade to black and the opening of the game scene.
/// Times are real seconds since start-up; frame 1 is the first frame.
/// </summary>
internal sealed class BootRun : IDisposable
{
    public readonly struct Sample
    {
        public readonly float At;
        public readonly int Counter;
        public readonly float Fill;
        public readonly float BarTime;
        public readonly int Scene;
        public readonly bool HasBackgroundLoad;
        public readonly float BackgroundProgress;
        public readonly bool ActivationAllowed;

        public Sample(float at, int counter, float fill, float barTime, int scene, bool hasBg, float bgProgress, bool allowed)
        {
            At = at; Counter = counter; Fill = fill; BarTime = barTime; Scene = scene;
            HasBackgroundLoad = hasBg; BackgroundProgress = bgProgress; ActivationAllowed = allowed;
        }
    }

    public readonly string Dir;
    public readonly float Dt;
    public readonly List<Sample> Samples = new();
    public readonly List<(float At, int Count)> CounterChanges = new();
    public readonly HashSet<AsyncOperation> BackgroundLoads = new();
    public float FirstFrame = -1f;
    public float FadeToBlackAt = -1f;
    public float GameSceneAt = -1f;

    /// <param name="loadScene">A load scene of the test's own instead of the packaged one (null: the packaged one).</param>
    public BootRun(SettingsData settings, float dt = 1f / 120f, Action loadScene = null, float timeScale = 1f)
    {
        GameStatics.ResetAll();
        Dt = dt;
        Dir = Path.Combine(Path.GetTempPath(), "ls-boot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Application.persistentDataPath = Dir;
        GameContent.Register();
        Resources.Register("SettingsData", settings);
        if (loadScene != null) SceneManager.RegisterScene(0, "Load", loadScene);
        Time.timeScale = timeScale;
        SceneManager.LoadSceneImmediate(0);
        Record();
    }

    public static SettingsData Settings(
        SettingsData.LoadSettings.LoadingType type = SettingsData.LoadSettings.LoadingType.directly,
        SettingsData.LoadSettings.LoadingStyle style = SettingsData.LoadSettings.LoadingStyle.black,
        float fadeTime = 0.375f)
    {
        var s = new SettingsData();
        s.loadSettings.loadingType = type;
        s.loadSettings.loadingStyle = style;
        s.otherSettings.fadeTime = fadeTime;
        // As the packaged settings do, name the text styles; without them every styled text reports its style missing.
        s.uiSettings.textStyles = TextStylesFile.LoadPackaged();
        return s;
    }

    public float Now => Time.realtimeSinceStartup;

    public void Frame()
    {
        Engine.Step(Dt);
        if (FirstFrame < 0f) FirstFrame = Now;
        Record();
    }

    public bool RunUntil(Func<bool> condition, float seconds)
    {
        float end = Now + seconds;
        while (!condition())
        {
            if (Now >= end) return false;
            Frame();
        }
        return true;
    }

    public void RunFor(float seconds)
    {
        float end = Now + seconds;
        while (Now < end - 1e-5f) Frame();
    }

    public bool RunToGameScene(float seconds = 5f) => RunUntil(() => GameSceneAt >= 0f, seconds);

    private void Record()
    {
        int counter = LoadScript._loadOperation;
        if (CounterChanges.Count == 0 || CounterChanges[^1].Count != counter) CounterChanges.Add((Now, counter));

        var fade = FadeScript.fadeScript;
        if (FadeToBlackAt < 0f && fade != null && fade.animate && fade.colorTo.a == 1f) FadeToBlackAt = Now;

        int scene = SceneManager.GetActiveScene().buildIndex;
        if (GameSceneAt < 0f && scene == 1) GameSceneAt = Now;

        var bar = LoadFillBar.loadFillBar;
        bool barAlive = bar != null && bar.fillImage != null;
        var loader = GameObject.Find("Loader");
        var async = loader != null ? loader.GetComponent<LoadScript.AsyncLoad>() : null;
        var op = async?.asyncLoad;
        if (op != null) BackgroundLoads.Add(op);
        Samples.Add(new Sample(Now, counter, barAlive ? bar.fillImage.fillAmount : float.NaN, barAlive ? bar.time : float.NaN,
            scene, op != null, op?.progress ?? 0f, op?.allowSceneActivation ?? false));
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
