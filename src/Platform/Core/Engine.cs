namespace Platform;

/// <summary>
/// The frame loop and the bookkeeping of which behaviours receive which callbacks.
///
/// One frame (<see cref="Step"/>), in this order:
///  1. input: the host's pointer, keys and sticks are latched for the frame;
///  2. time: real and scaled clocks advance;
///  3. fixed steps, as many 0.02 s steps of scaled time as have accumulated (at most
///     <see cref="Time.maxFixedStepsPerFrame"/>): pending Starts, FixedUpdate, the physics step, then 3D and 2D
///     trigger/collision dispatch;
///  4. UI pointer events;
///  5. pending Starts, then Update;
///  6. timed routines and delayed calls that are due;
///  7. navigation agents, animators, tweens, particles;
///  8. LateUpdate, then routines waiting for the end of the frame;
///  9. pending destroys, then scene loads;
/// 10. (the host renders).
/// A behaviour's Start runs before its first fixed step or Update, whichever comes first; behaviours created
/// after the Update phase start next frame and get no LateUpdate before that.
/// </summary>
public static partial class Engine
{
    private const int UpdateSlot = 0, LateSlot = 1, FixedSlot = 2;

    private static readonly List<Behaviour>[] _lists = { new(256), new(256), new(256) };
    private static readonly bool[] _listDirty = new bool[3];
    private static readonly List<Behaviour> _pendingStart = new(256);
    private static readonly List<Behaviour> _startBatch = new(256);
    private static readonly List<(EngineObject obj, double due)> _timedDestroys = new();
    private static readonly List<EngineObject> _destroyQueue = new();
    private static readonly List<GameObject> _pendingAwake = new(256);
    private static readonly List<Behaviour> _quitListeners = new();
    private static int _constructionDepth;
    private static float _fixedAccumulator;
    private static int _settlingFrames;

    /// <summary>The longest step of scaled time the frames right after a scene load take.</summary>
    public const float SettlingStep = 1f / 60f;

    /// <summary>
    /// Frames after a scene load whose scaled time is held to <see cref="SettlingStep"/>: the game's host sets it
    /// (two: the frame after the build and the one after the starts); 0, the default, plays every frame as stepped.
    /// </summary>
    public static int settlingFrames { get; set; }

    /// <summary>Engine systems (physics, UI, animation...), called at their moments of the frame.</summary>
    private static readonly EngineSystem[] _systems = EngineSystem.All();

    internal static bool Constructing => _constructionDepth > 0;

    /// <summary>Number of frames stepped since the last reset.</summary>
    public static long FrameIndex { get; private set; }

    /// <summary>Advances one whole frame of <paramref name="dt"/> real seconds.</summary>
    public static void Step(float dt)
    {
        if (float.IsNaN(dt) || dt < 0f) dt = 0f;
        FrameIndex++;
        Time.frameCount++;
        FrameProfile.BeginFrame();
        long clock = FrameProfile.Now();

        // 1. input
        Input.BeginFrame();

        // 2. time
        Time.unscaledDeltaTime = dt;
        Time.unscaledTimeAsDouble += dt;
        Time.realtimeSinceStartupAsDouble += dt;
        // The frame that builds a scene and the one that starts it are long by their work, not by play: the game
        // steps them as ordinary frames (no burst of catch-up physics), while real time, which fades and timers
        // count, keeps up with the clock.
        float played = dt;
        if (_settlingFrames > 0)
        {
            _settlingFrames--;
            played = Math.Min(dt, SettlingStep);
        }
        float scaled = played * Time.timeScale;

        // 3. fixed steps
        _fixedAccumulator += scaled;
        int steps = 0;
        float fixedDt = Time.fixedDeltaTime;
        while (_fixedAccumulator >= fixedDt && fixedDt > 0f)
        {
            if (steps >= Time.maxFixedStepsPerFrame) { _fixedAccumulator = 0f; break; }
            _fixedAccumulator -= fixedDt;
            steps++;
            Time.inFixedTimeStep = true;
            Time.deltaTime = fixedDt;
            FrameProfile.CountFixedStep();
            clock = FrameProfile.EndPhase(FrameProfile.Phase.FixedUpdate, clock);
            RunPendingStarts();
            clock = FrameProfile.EndPhase(FrameProfile.Phase.Starts, clock);
            RunList(FixedSlot);
            clock = FrameProfile.EndPhase(FrameProfile.Phase.FixedUpdate, clock);
            for (int i = 0; i < _systems.Length; i++) Guard(_systems[i], EngineSystem.Phase.Fixed);
            clock = FrameProfile.EndPhase(FrameProfile.Phase.FixedSystems, clock);
            Time.fixedTimeAsDouble += fixedDt;
            Time.inFixedTimeStep = false;
        }

        Time.deltaTime = scaled;
        Time.timeAsDouble += scaled;

        // 4. pointer events
        clock = FrameProfile.EndPhase(FrameProfile.Phase.FixedUpdate, clock);
        for (int i = 0; i < _systems.Length; i++) Guard(_systems[i], EngineSystem.Phase.Pointer);
        clock = FrameProfile.EndPhase(FrameProfile.Phase.Pointer, clock);

        // 5. Update
        RunPendingStarts();
        clock = FrameProfile.EndPhase(FrameProfile.Phase.Starts, clock);
        RunList(UpdateSlot);
        clock = FrameProfile.EndPhase(FrameProfile.Phase.Update, clock);

        // 6. routines and delayed calls
        Routines.RunDue();
        Invokes.RunDue();
        clock = FrameProfile.EndPhase(FrameProfile.Phase.Routines, clock);

        // 7. engine animation systems
        for (int i = 0; i < _systems.Length; i++) Guard(_systems[i], EngineSystem.Phase.Animate);
        clock = FrameProfile.EndPhase(FrameProfile.Phase.Animate, clock);

        // 8. LateUpdate
        RunList(LateSlot);
        Routines.RunEndOfFrame();
        clock = FrameProfile.EndPhase(FrameProfile.Phase.LateUpdate, clock);

        // 9. destroys and scene loads
        RunDestroys();
        clock = FrameProfile.EndPhase(FrameProfile.Phase.Destroys, clock);
        SceneManager.ProcessPendingLoads();
        clock = FrameProfile.EndPhase(FrameProfile.Phase.SceneLoad, clock);
        for (int i = 0; i < _systems.Length; i++) Guard(_systems[i], EngineSystem.Phase.EndOfFrame);
        FrameProfile.EndPhase(FrameProfile.Phase.EndOfFrame, clock);
    }

    private static void Guard(EngineSystem s, EngineSystem.Phase phase)
    {
        long start = FrameProfile.Now();
        try { s.Run(phase); }
        catch (Exception e) { Debug.LogException(e); }
        FrameProfile.EndWork(s.GetType(), PhaseName(phase), start);
    }

    private static string PhaseName(EngineSystem.Phase phase) => phase switch
    {
        EngineSystem.Phase.Fixed => "fixed step",
        EngineSystem.Phase.Pointer => "pointer events",
        EngineSystem.Phase.Animate => "animate",
        _ => "end of frame",
    };

    private static void RunList(int slot)
    {
        var list = _lists[slot];
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b._started) continue;
            long start = FrameProfile.Now();
            try
            {
                switch (slot)
                {
                    case UpdateSlot: b.Update(); break;
                    case LateSlot: b.LateUpdate(); break;
                    default: b.FixedUpdate(); break;
                }
            }
            catch (Exception e) { Debug.LogException(e, b); }
            FrameProfile.EndWork(b.GetType(), slot == UpdateSlot ? "Update" : slot == LateSlot ? "LateUpdate" : "FixedUpdate", start);
        }
        if (_listDirty[slot]) Compact(slot);
    }

    private static void Compact(int slot)
    {
        var list = _lists[slot];
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b is null) continue;
            b._slots[slot] = w;
            list[w++] = b;
        }
        list.RemoveRange(w, list.Count - w);
        _listDirty[slot] = false;
    }

    private static void RunPendingStarts()
    {
        // Starts may create more behaviours; those start in the same pass.
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var b = _startBatch[i];
                b._startQueued = false;
                if (b._started || b._destroyed || !b._isEnabledInEngine) continue;
                b._started = true;
                if ((b._mask & CallbackMask.Start) == 0) continue;
                long start = FrameProfile.Now();
                try { b.Start(); }
                catch (Exception e) { Debug.LogException(e, b); }
                FrameProfile.EndWork(b.GetType(), "Start", start);
            }
        }
        _startBatch.Clear();
    }

    // ---- construction: a template or scene builds its whole tree before anything in it wakes ----

    internal static void BeginConstruction() => _constructionDepth++;

    internal static void EndConstruction()
    {
        if (--_constructionDepth > 0) return;
        // Awakening may construct more (a component instantiating a template in Awake); loop until quiet.
        while (_pendingAwake.Count > 0)
        {
            var batch = _pendingAwake.ToArray();
            _pendingAwake.Clear();
            foreach (var go in batch)
            {
                if (go._destroyed || !go._pendingAwake) continue;
                var p = go.transform.parent;
                if (p != null && p.gameObject._pendingAwake) continue;
                WakeTree(go);
            }
            foreach (var go in batch) go._pendingAwake = false;
        }
    }

    private static void WakeTree(GameObject go)
    {
        go._pendingAwake = false;
        if (go._destroyed) return;
        if (go.activeInHierarchy) ActivateComponents(go);
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++) WakeTree(children[i].gameObject);
    }

    internal static void MarkPendingAwake(GameObject go)
    {
        if (go._pendingAwake) return;
        go._pendingAwake = true;
        _pendingAwake.Add(go);
    }

    // ---- activation ----

    internal static void ActivateComponents(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count && !go._destroyed && go.activeInHierarchy; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            AwakeAndEnable(c);
        }
    }

    internal static void AwakeAndEnable(Component c)
    {
        if (!c._awoken)
        {
            c._awoken = true;
            if (c is Behaviour ab)
            {
                long start = FrameProfile.Now();
                try { ab.Awake(); }
                catch (Exception e) { Debug.LogException(e, ab); }
                FrameProfile.EndWork(ab.GetType(), "Awake", start);
            }
        }
        if (c._destroyed || !c.gameObject.activeInHierarchy) return;
        if (c is Behaviour b)
        {
            if (b.enabled && !b._isEnabledInEngine) EnableBehaviour(b);
        }
        else c.OnEngineEnable();
    }

    internal static void DeactivateComponents(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c._awoken) continue;
            if (c is Behaviour b)
            {
                if (b._isEnabledInEngine) DisableBehaviour(b);
                Routines.StopAll(b);
            }
            else c.OnEngineDisable();
        }
    }

    internal static void EnableBehaviour(Behaviour b)
    {
        if (b._isEnabledInEngine) return;
        b._isEnabledInEngine = true;
        var m = b._mask;
        if ((m & CallbackMask.Update) != 0) Register(b, UpdateSlot);
        if ((m & CallbackMask.LateUpdate) != 0) Register(b, LateSlot);
        if ((m & CallbackMask.FixedUpdate) != 0) Register(b, FixedSlot);
        if ((m & CallbackMask.ApplicationQuit) != 0 && !_quitListeners.Contains(b)) _quitListeners.Add(b);
        if (!b._started && !b._startQueued)
        {
            b._startQueued = true;
            _pendingStart.Add(b);
        }
        b.OnEngineEnable();
        long start = FrameProfile.Now();
        try { b.OnEnable(); }
        catch (Exception e) { Debug.LogException(e, b); }
        FrameProfile.EndWork(b.GetType(), "OnEnable", start);
    }

    internal static void DisableBehaviour(Behaviour b)
    {
        if (!b._isEnabledInEngine) return;
        b._isEnabledInEngine = false;
        for (int s = 0; s < 3; s++) Unregister(b, s);
        try { b.OnDisable(); }
        catch (Exception e) { Debug.LogException(e, b); }
        b.OnEngineDisable();
    }

    private static void Register(Behaviour b, int slot)
    {
        if (b._slots[slot] >= 0) return;
        b._slots[slot] = _lists[slot].Count;
        _lists[slot].Add(b);
    }

    private static void Unregister(Behaviour b, int slot)
    {
        int i = b._slots[slot];
        if (i < 0) return;
        _lists[slot][i] = null;
        b._slots[slot] = -1;
        _listDirty[slot] = true;
    }

    // ---- destruction ----

    internal static void QueueDestroy(EngineObject obj, float delay)
    {
        if (obj is null || obj._destroyed) return;
        if (obj is Transform) throw new InvalidOperationException("Destroy the object, not its Transform.");
        if (delay > 0f) _timedDestroys.Add((obj, Time.timeAsDouble + delay));
        else if (!obj._queuedForDestroy)
        {
            obj._queuedForDestroy = true;
            _destroyQueue.Add(obj);
        }
    }

    /// <summary>True while the end-of-frame destroys run: parents and scenes then compact their lists once, after.</summary>
    internal static bool DestroyingBatch { get; private set; }

    private static readonly List<object> _toCompact = new(64);

    internal static void NoteCompaction(object owner) => _toCompact.Add(owner);

    private static void RunDestroys()
    {
        if (_timedDestroys.Count > 0)
        {
            int kept = 0;
            for (int i = 0; i < _timedDestroys.Count; i++)
            {
                var entry = _timedDestroys[i];
                if (!Time.IsDue(entry.due, Time.timeAsDouble)) _timedDestroys[kept++] = entry;
                else QueueDestroy(entry.obj, 0f);
            }
            _timedDestroys.RemoveRange(kept, _timedDestroys.Count - kept);
        }
        if (_destroyQueue.Count == 0) return;
        // OnDestroy may queue further destroys; they run in this same pass.
        try
        {
            DestroyAll(_destroyQueue);
        }
        finally
        {
            for (int i = 0; i < _destroyQueue.Count; i++) _destroyQueue[i]._queuedForDestroy = false;
            _destroyQueue.Clear();
        }
    }

    /// <summary>Destroys every object of the list (which may grow meanwhile) in one batch: linear in their number.</summary>
    internal static void DestroyAll<T>(List<T> objects) where T : EngineObject
    {
        bool outer = !DestroyingBatch;
        DestroyingBatch = true;
        try
        {
            for (int i = 0; i < objects.Count; i++) DestroyNow(objects[i]);
        }
        finally
        {
            if (outer)
            {
                DestroyingBatch = false;
                for (int i = 0; i < _toCompact.Count; i++)
                {
                    if (_toCompact[i] is Transform t) t.CompactChildren();
                    else if (_toCompact[i] is Scene sc) sc.Compact();
                }
                _toCompact.Clear();
            }
        }
    }

    internal static void DestroyNow(EngineObject obj)
    {
        if (obj is null || obj._destroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                go.transform.DetachForDestroy();
                break;
            case Transform:
                throw new InvalidOperationException("Destroy the object, not its Transform.");
            case Component c:
                DestroyComponent(c);
                c.gameObject?.RemoveComponent(c);
                break;
            default:
                obj._destroyed = true;
                break;
        }
    }

    private static void DestroyTree(GameObject go)
    {
        var children = go.transform._children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].gameObject;
            if (!child._destroyed) DestroyTree(child);
        }
        var comps = go.Components;
        for (int i = comps.Count - 1; i >= 0; i--) DestroyComponent(comps[i]);
        go._destroyed = true;
    }

    private static void DestroyComponent(Component c)
    {
        if (c._destroyed) return;
        if (c is Behaviour b)
        {
            if (b._isEnabledInEngine) DisableBehaviour(b);
            Routines.StopAll(b);
            Invokes.Cancel(b, null);
            _quitListeners.Remove(b);
            if (b._awoken)
            {
                try { b.OnDestroy(); }
                catch (Exception e) { Debug.LogException(e, b); }
            }
        }
        else if (c._awoken && c.gameObject != null && c.gameObject.activeInHierarchy) c.OnEngineDisable();
        c.OnEngineDestroy();
        c._destroyed = true;
    }

    /// <summary>
    /// After a scene load has destroyed the old scene's trees: the systems drop what they still hold of them, and
    /// the destroyed trees are cut apart. One reference left somewhere to one destroyed object (a scratch list, an
    /// event's last target) would otherwise keep the whole old scene alive through its hierarchy until it happens
    /// to be overwritten, and the collection after the new scene's construction would have both scenes to copy.
    /// </summary>
    /// <summary>A scene was just built: the next frames settle (see <see cref="Step"/>).</summary>
    internal static void SceneBuilt() => _settlingFrames = settlingFrames;

    internal static void SceneDestroyed(List<GameObject> roots)
    {
        foreach (var s in _systems) s.SceneUnloaded();
        for (int i = 0; i < roots.Count; i++) CutApart(roots[i].transform);
    }

    private static void CutApart(Transform t)
    {
        if (!t.gameObject._destroyed) return;
        var children = t._children;
        for (int i = 0; i < children.Count; i++) CutApart(children[i]);
        children.Clear();
    }

    /// <summary>Runs OnApplicationQuit on every listening behaviour (the host calls it once when it stops).</summary>
    public static void Quit()
    {
        foreach (var b in _quitListeners.ToArray())
        {
            if (b._destroyed) continue;
            try { b.OnApplicationQuit(); }
            catch (Exception e) { Debug.LogException(e, b); }
        }
    }

    /// <summary>
    /// Clears every piece of engine state (objects, scenes, time, routines, systems), so a test or a new host starts
    /// from nothing. Game statics are cleared by the game's own reset, which calls this.
    /// </summary>
    public static void Reset()
    {
        SceneManager.Reset();
        foreach (var l in _lists) l.Clear();
        Array.Clear(_listDirty);
        _pendingStart.Clear();
        _startBatch.Clear();
        _timedDestroys.Clear();
        _destroyQueue.Clear();
        _toCompact.Clear();
        DestroyingBatch = false;
        _pendingAwake.Clear();
        _quitListeners.Clear();
        _constructionDepth = 0;
        _fixedAccumulator = 0f;
        _settlingFrames = 0;
        settlingFrames = 0;
        FrameIndex = 0;
        Routines.Reset();
        Invokes.Reset();
        FrameProfile.Reset();
        Resources.Reset();
        Time.Reset();
        Input.Reset();
        Screen.safeAreaOverride = null;
        Random.InitState(0);
        Layers.Reset();
        Debug.Clear();
        Connectivity.Reset();
        Haptics.Reset();
        EventFile.Reset();
        SocialSdk.Reset();
        AnalyticsSdk.Reset();
        Application.QuitRequested = false;
        Application.persistentDataPath = DataDirectory.Throwaway;
        Application.targetFrameRate = -1;
        QualitySettings.vSyncCount = 1;
        QualitySettings.antiAliasing = 0;
        foreach (var s in _systems) s.Reset();
    }

    /// <summary>Counts, for tests and the frame harness.</summary>
    public static int UpdateListenerCount => _lists[UpdateSlot].Count;
}
