namespace Platform;

/// <summary>
/// Scenes by build index. Each scene is a builder function registered by the game; loading replaces every object
/// not kept with DontDestroyOnLoad, at the end of the frame.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<int, (string name, Action build)> _builders = new();
    private static Scene _active = new("Untitled", -1);
    private static readonly Scene _persistent = new("DontDestroyOnLoad", -1);
    private static int _pendingLoad = -1;
    private static readonly List<AsyncOperation> _asyncOps = new();
    private static readonly Scene[] _loaded = new Scene[2];

    /// <summary>
    /// Frames after a scene is built at which the engine collects garbage once (0: never). A scene change leaves the
    /// old scene behind as garbage and allocates the new one; left to itself the collector runs when its budget
    /// runs out, which is in the frames that build a scene, the heaviest there are, and adds 15-30 ms to one of them.
    /// Collected at a frame fixed by count, once the scene's construction is over, the next load starts with a whole
    /// budget. What the game does never depends on it.
    /// </summary>
    public static int collectFramesAfterLoad { get; set; }

    private static long _collectAt = -1;

    /// <summary>Seconds of real time a background load takes to reach 0.9 (the machine's disk is not involved).</summary>
    public static float BackgroundLoadSeconds { get; set; } = 0.3f;

    public static Scene GetActiveScene() => _active;

    /// <summary>The scene that new root objects join.</summary>
    internal static Scene CreationScene => _active;

    public static void RegisterScene(int buildIndex, string name, Action build) => _builders[buildIndex] = (name, build);

    public static int sceneCountInBuildSettings => _builders.Count;

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public static void LoadScene(int buildIndex)
    {
        if (!_builders.ContainsKey(buildIndex))
        {
            Debug.LogError("Scene with build index " + buildIndex + " couldn't be loaded.");
            return;
        }
        _pendingLoad = buildIndex;
    }

    /// <summary>Loads the scene at once, inside this call. The host uses it for the first scene.</summary>
    public static void LoadSceneImmediate(int buildIndex)
    {
        _pendingLoad = -1;
        DoLoad(buildIndex);
    }

    public static AsyncOperation LoadSceneAsync(int buildIndex)
    {
        var op = new AsyncOperation { sceneIndex = buildIndex, loadSeconds = BackgroundLoadSeconds };
        if (!_builders.ContainsKey(buildIndex))
        {
            Debug.LogError("Scene with build index " + buildIndex + " couldn't be loaded.");
            return op;
        }
        _asyncOps.Add(op);
        return op;
    }

    // An array, so a foreach over it allocates no enumerator (tag searches run every frame).
    internal static Scene[] LoadedScenes()
    {
        _loaded[0] = _active;
        _loaded[1] = _persistent;
        return _loaded;
    }

    internal static void MakePersistent(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go == null) return;
        if (go.transform.parent != null)
        {
            Debug.LogWarning("DontDestroyOnLoad only works for root objects.", go);
            return;
        }
        if (go.scene == _persistent) return;
        go.scene?.RemoveRoot(go);
        _persistent.AddRoot(go);
    }

    internal static void ProcessPendingLoads()
    {
        if (_collectAt >= 0 && Engine.FrameIndex >= _collectAt)
        {
            _collectAt = -1;
            long collecting = FrameProfile.Now();
            GC.Collect();
            FrameProfile.EndWork(typeof(GC), "collected after the scene's construction", collecting);
        }
        for (int i = 0; i < _asyncOps.Count; i++)
        {
            var op = _asyncOps[i];
            op.elapsed += Time.unscaledDeltaTime;
            op.progress = op.loadSeconds <= 0f ? 0.9f : Math.Min(0.9f, 0.9f * op.elapsed / op.loadSeconds);
            if (op.progress >= 0.9f && op.allowSceneActivation)
            {
                _asyncOps.RemoveAt(i);
                DoLoad(op.sceneIndex);
                op.Complete();
                return;
            }
        }
        if (_pendingLoad >= 0)
        {
            int idx = _pendingLoad;
            _pendingLoad = -1;
            DoLoad(idx);
        }
    }

    private static void DoLoad(int buildIndex)
    {
        if (!_builders.TryGetValue(buildIndex, out var entry))
        {
            Debug.LogError("Scene with build index " + buildIndex + " couldn't be loaded.");
            return;
        }
        var old = _active;
        long gone = FrameProfile.Now();
        var roots = new List<GameObject>(old.RootList);
        PhysicsSystem.Instance.BeginBulkRelease();
        try { Engine.DestroyAll(roots); }
        finally { PhysicsSystem.Instance.EndBulkRelease(); }
        Engine.SceneDestroyed(roots);
        FrameProfile.EndWork(typeof(SceneManager), "old scene destroyed", gone);
        old.isLoaded = false;
        _active = new Scene(entry.name, buildIndex);
        long start = FrameProfile.Now();
        Engine.BeginConstruction();
        try { entry.build(); }
        catch (Exception e) { Debug.LogException(e); }
        finally { Engine.EndConstruction(); }
        FrameProfile.EndWork(typeof(SceneManager), "scene " + buildIndex + " built", start);
        Engine.SceneBuilt();
        if (collectFramesAfterLoad > 0) _collectAt = Engine.FrameIndex + collectFramesAfterLoad;
        sceneLoaded?.Invoke(_active);
    }

    /// <summary>Raised after a scene has been built and woken.</summary>
    public static event Action<Scene> sceneLoaded;

    internal static void Reset()
    {
        Engine.DestroyAll(new List<GameObject>(_active.RootList));
        Engine.DestroyAll(new List<GameObject>(_persistent.RootList));
        _builders.Clear();
        _active = new Scene("Untitled", -1);
        _pendingLoad = -1;
        _asyncOps.Clear();
        _collectAt = -1;
        collectFramesAfterLoad = 0;
        sceneLoaded = null;
        Array.Clear(_loaded);
    }
}
