/*
 * Exercises scene loading on the engine's static state: which objects a load keeps or destroys,
 * when it takes effect, how the frames after it are timed and when garbage is collected. The
 * constructor resets the engine and empties the shared Recorder.Log, and xUnit runs it before each
 * test. Tests register scenes by build index, load one, then drive frames with Engine.Step, since
 * a queued load is carried out inside a step. The last two tests load no scene and check object
 * searches and the Resources lookup.
 */
using Platform;

[Collection("Engine")]
public sealed class SceneTests
{
    public SceneTests()
    {
        Engine.Reset();
        Recorder.Log.Clear();
    }

    /// <summary>
    /// Registers builders only, so no object exists until a scene is loaded. In scene 0, "keep" is
    /// marked to outlive the scene and "gone" is not; the Id becomes the prefix of log entries such
    /// as "gone.OnDestroy".
    /// </summary>
    private static void Register()
    {
        SceneManager.RegisterScene(0, "A", () =>
        {
            var keep = new GameObject("keep");
            keep.AddComponent<Recorder>().Id = "keep";
            EngineObject.DontDestroyOnLoad(keep);
            new GameObject("gone").AddComponent<Recorder>().Id = "gone";
        });
        SceneManager.RegisterScene(1, "B", () => new GameObject("b").AddComponent<Recorder>().Id = "b");
    }

    [Fact]
    public void OneObjectOfAnUnloadedScene_HeldElsewhere_DoesNotKeepTheRestOfItAlive()
    {
        var (held, rest) = LoadThenUnload();
        // The first collection queues finalizable objects, the wait runs their finalizers, and the
        // second collection reclaims what those finalizers still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.True(held.IsDestroyed);
        Assert.False(rest.TryGetTarget(out _), "the old scene's other objects are still alive");
        GC.KeepAlive(held);
    }

    /// <summary>
    /// Must stay a separate call: inlined, its locals could remain in the caller's frame and keep
    /// root and leaf alive through the collections.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (GameObject held, WeakReference<GameObject> rest) LoadThenUnload()
    {
        GameObject held = null;
        WeakReference<GameObject> rest = null;
        SceneManager.RegisterScene(1, "Old", () =>
        {
            // held and leaf sit on different branches of one root, so a surviving link from held
            // up to its parent would be enough to keep leaf alive.
            var root = new GameObject("root");
            held = root.AddChild("held");
            rest = new WeakReference<GameObject>(root.AddChild("branch").AddChild("leaf"));
        });
        SceneManager.RegisterScene(2, "New", () => new GameObject("new"));
        SceneManager.LoadSceneImmediate(1);
        Engine.Step(0.01f);
        SceneManager.LoadSceneImmediate(2);
        Engine.Step(0.01f);
        return (held, rest);
    }

    [Fact]
    public void TheTwoFramesAfterALoad_PlayAsOrdinaryFrames_WhileRealTimeKeepsUp()
    {
        Register();
        Engine.settlingFrames = 2;
        SceneManager.LoadSceneImmediate(0);
        // These two short steps use up the settling frames of the first load, so the 0.08 s step
        // counts as ordinary.
        Engine.Step(1f / 60f);
        Engine.Step(1f / 60f);
        Engine.Step(0.08f);
        Assert.Equal(0.08f, Time.deltaTime); // an ordinary long frame is played as it was
        Time.timeScale = 0.5f;
        SceneManager.LoadScene(1);
        Engine.Step(1f / 60f); // builds the scene at its end
        double played = Time.timeAsDouble, real = Time.unscaledTimeAsDouble;
        (float dt, float expected)[] frames = { (0.3f, 0.5f / 60f), (0.25f, 0.5f / 60f), (0.05f, 0.025f) };
        // At half speed the two settling frames are cut to 1/60 s and play 0.00833 s each, while
        // the third plays its full 0.05 s as 0.025 s. Unscaled time still advances by the whole
        // 0.6 s.
        foreach (var (dt, expected) in frames)
        {
            Engine.Step(dt);
            Assert.Equal(expected, Time.deltaTime, 6);
            Assert.Equal(dt, Time.unscaledDeltaTime);
        }
        Assert.Equal(0.5f / 60f * 2 + 0.025f, Time.timeAsDouble - played, 5);
        Assert.Equal(0.6f, Time.unscaledTimeAsDouble - real, 5);
        // A frame shorter than an ordinary one is not stretched.
        SceneManager.LoadScene(0);
        Engine.Step(1f / 60f);
        Engine.Step(0.005f);
        Assert.Equal(0.0025f, Time.deltaTime, 6);
    }

    [Fact]
    public void GarbageAfterALoad_IsCollectedOnce_AtTheFrameFixedByCount()
    {
        Register();
        SceneManager.collectFramesAfterLoad = 3;
        SceneManager.LoadSceneImmediate(0);
        // Counted after the load, so a full collection during the load itself does not enter the
        // comparison.
        int full = GC.CollectionCount(2);
        Engine.Step(0.01f);
        Engine.Step(0.01f);
        Assert.Equal(full, GC.CollectionCount(2));
        Engine.Step(0.01f);
        Assert.Equal(full + 1, GC.CollectionCount(2));
        for (int i = 0; i < 5; i++) Engine.Step(0.01f);
        Assert.Equal(full + 1, GC.CollectionCount(2)); // once a load, not every frame after it
    }

    [Fact]
    public void LoadScene_AtEndOfFrame_KeepsPersistentObjects_AndDestroysTheRest()
    {
        Register();
        SceneManager.LoadSceneImmediate(0);
        Engine.Step(0.01f);
        Recorder.Log.Clear();

        SceneManager.LoadScene(1);
        Assert.NotNull(GameObject.Find("gone")); // not before the end of the frame
        Engine.Step(0.01f);
        Assert.Null(GameObject.Find("gone"));
        Assert.NotNull(GameObject.Find("keep"));
        Assert.NotNull(GameObject.Find("b"));
        Assert.Contains("gone.OnDisable", Recorder.Log);
        Assert.Contains("gone.OnDestroy", Recorder.Log);
        Assert.DoesNotContain("keep.OnDisable", Recorder.Log);
        // IndexOf gives -1 for a missing entry. The Contains check above rules that out for
        // "gone.OnDestroy", and a missing "b.Awake" makes this comparison fail.
        Assert.True(Recorder.Log.IndexOf("gone.OnDestroy") < Recorder.Log.IndexOf("b.Awake"));
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void AsyncLoad_HoldsAtPointNine_UntilActivationAllowed()
    {
        Register();
        SceneManager.LoadSceneImmediate(0);
        var op = SceneManager.LoadSceneAsync(1);
        op.allowSceneActivation = false;
        // Runs 1.2 s of frames, so the hold is not just a load still under way.
        for (int i = 0; i < 60; i++) Engine.Step(0.02f);
        Assert.Equal(0.9f, op.progress, 4);
        Assert.False(op.isDone);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        op.allowSceneActivation = true;
        Engine.Step(0.02f);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void Find_WalksLoadedScenesInTreeOrder_IncludingInactiveWhenAsked()
    {
        var a = new GameObject("a") { tag = "T" };
        var a1 = a.AddChild("a1");
        a1.tag = "T";
        a1.AddComponent<Recorder>().Id = "a1";
        var b = new GameObject("b") { tag = "T" };
        b.AddComponent<Recorder>().Id = "b";
        // Hides a1 from the default search; passing true brings it back, ahead of b because its
        // parent a is the earlier root.
        a1.SetActive(false);
        Assert.Same(a, GameObject.FindWithTag("T"));
        Assert.Equal(new[] { "b" }, GameObject.FindObjectsOfType<Recorder>().Select(r => r.Id));
        Assert.Equal(new[] { "a1", "b" }, GameObject.FindObjectsOfType<Recorder>(true).Select(r => r.Id));
    }

    [Fact]
    public void Resources_LoadByNameAndType()
    {
        Resources.Register("SettingsData", new List<int> { 1 });
        Assert.NotNull(Resources.Load<List<int>>("SettingsData"));
        Assert.Null(Resources.Load<string>("SettingsData")); // mistyped
        Assert.Null(Resources.Load<List<int>>("Missing"));
    }
}
