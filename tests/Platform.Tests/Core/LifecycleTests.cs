/*
 * Pins down when the engine calls a behaviour's callbacks: waking, starting, fixed steps,
 * enabling, destroying and failing. Most tests attach a Recorder, step the engine by a chosen time
 * and compare the shared static log with the expected order. The constructor clears that log as
 * well as resetting the engine, since entries from another test would break exact comparisons.
 * Step lengths matter: a fixed step falls due for each 0.02 s of scaled time, so a single 0.01 s
 * frame has none.
 */
using Platform;

[Collection("Engine")]
public sealed class LifecycleTests
{
    public LifecycleTests()
    {
        Engine.Reset();
        Recorder.Log.Clear();
    }

    /// <summary>
    /// On an active object, Awake and OnEnable run inside AddComponent, before Id is set, and are
    /// logged under the default "r". Pass an inactive object to have them logged under the given
    /// id.
    /// </summary>
    private static Recorder Make(string id, GameObject go = null)
    {
        go ??= new GameObject(id);
        var r = go.AddComponent<Recorder>();
        r.Id = id;
        return r;
    }

    [Fact]
    public void Callbacks_RunInFrameOrder_WithStartBeforeFirstFixedStep()
    {
        // The Awake of a freshly added component reads Id before it is set; set it through a builder instead.
        var p = new Prefab("p", () =>
        {
            var go = new GameObject("p");
            go.AddComponent<Recorder>().Id = "a";
            return go;
        });
        // The callbacks wait until the builder has returned, so Awake already sees the Id "a".
        EngineObject.Instantiate(p);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Recorder.Log);
        Recorder.Log.Clear();

        // 0.02 s is just enough for one fixed step, so each callback is expected once.
        Engine.Step(0.02f);
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Recorder.Log);
    }

    [Fact]
    public void ComponentAddedInsideUpdate_WakesAtOnce_AndStartsBeforeItsFirstFrame()
    {
        var host = Make("host");
        Recorder added = null;
        host.OnUpdateAction = () =>
        {
            // The action runs in each Update of the host; without this check the second frame
            // would add another child.
            if (added != null) return;
            var go = new GameObject("child");
            added = go.AddComponent<Recorder>();
            Recorder.Log.Add("added");
        };
        Engine.Step(0.01f);
        // The host's own Awake and OnEnable were logged as "r" too, so the check looks at the two
        // entries right before the marker and not at the first "r" entries.
        int addedAt = Recorder.Log.IndexOf("added");
        // Awake and OnEnable of the new component ran inside the call that added it ...
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Log.Skip(addedAt - 2).Take(2));
        // ... and neither its Update nor its LateUpdate ran before its Start.
        Assert.DoesNotContain("r.Update", Recorder.Log);
        Assert.DoesNotContain("r.LateUpdate", Recorder.Log);
        Recorder.Log.Clear();
        Engine.Step(0.01f);
        Assert.True(Recorder.Log.IndexOf("r.Start") < Recorder.Log.IndexOf("r.Update"));
        Assert.Single(Recorder.Log, "r.Start");
    }

    [Fact]
    public void Instantiate_InsideCallback_WakesWholeTreeAfterItIsBuilt()
    {
        var seen = new List<string>();
        var prefab = new Prefab("tree", () =>
        {
            var root = new GameObject("root");
            var child = root.AddChild("child");
            var probe = child.AddComponent<ParentProbe>();
            // Seen is set only after AddComponent returns, so an Awake that ran inside it would
            // meet a null list.
            probe.Seen = seen;
            return root;
        });
        var host = Make("host");
        // The clone is named after the prefab, "tree(Clone)", and not after the "root" object that
        // the builder made.
        host.OnUpdateAction = () => { if (seen.Count == 0) EngineObject.Instantiate(prefab); };
        Engine.Step(0.01f);
        // Awake saw its parent already in place: the whole tree existed before anything woke.
        Assert.Equal(new[] { "awake parent=tree(Clone)" }, seen);
    }

    private sealed class ParentProbe : Behaviour
    {
        public List<string> Seen;
        public override void Awake() => Seen.Add("awake parent=" + transform.parent?.gameObject.name);
    }

    [Fact]
    public void InactiveObject_AwakesOnFirstActivation_AndDisablePairsWithEnable()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var go = new GameObject("x");
        go.transform.SetParent(parent.transform);
        // The inactive parent holds back Awake, so Id is already "x" when the first activation
        // logs it.
        var r = Make("x", go);
        Assert.Empty(Recorder.Log);
        Assert.False(go.activeInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, Recorder.Log);
        Recorder.Log.Clear();

        parent.SetActive(false);
        r.enabled = false; // no second OnDisable while already inactive
        // The parent is active again but the component is still disabled, so no OnEnable comes
        // until enabled is set below. Awake does not run a second time.
        parent.SetActive(true);
        Assert.Equal(new[] { "x.OnDisable" }, Recorder.Log);
        r.enabled = true;
        Assert.Equal(new[] { "x.OnDisable", "x.OnEnable" }, Recorder.Log);
    }

    [Fact]
    public void Destroy_RunsAtEndOfFrame_DisableThenDestroy_AndObjectComparesNull()
    {
        var r = Make("d");
        var go = r.gameObject;
        Recorder.Log.Clear();
        // Destroy only marks the object: LateUpdate still runs in this frame, and OnDisable and
        // OnDestroy follow it.
        r.OnUpdateAction = () => EngineObject.Destroy(go);
        Engine.Step(0.01f);
        Assert.Equal(new[] { "d.Start", "d.Update", "d.LateUpdate", "d.OnDisable", "d.OnDestroy" }, Recorder.Log);
        // The variable still holds its reference; it is the engine's own == that reports a
        // destroyed object as null.
        Assert.True(go == null);
        Assert.True(r == null);
        Recorder.Log.Clear();
        Engine.Step(0.01f);
        Assert.Empty(Recorder.Log);
    }

    [Fact]
    public void ExceptionInOneUpdate_IsLogged_AndOthersStillRun()
    {
        var bad = Make("bad");
        bad.Throw = true;
        Make("good");
        Engine.Step(0.01f);
        Engine.Step(0.01f);
        Assert.Equal(2, Recorder.Log.Count(l => l == "good.Update"));
        // One error per frame shows that a behaviour that throws is still called in the next
        // frame.
        Assert.Equal(2, Debug.Entries.Count(e => e.Level == LogLevel.Error && e.Text.Contains("boom bad")));
    }

    [Fact]
    public void IdleBehaviour_IsNotRegisteredForFrameCallbacks()
    {
        new GameObject("idle").AddComponent<Idle>();
        // Idle overrides no callback and is not counted, while Recorder overrides Update and is.
        Assert.Equal(0, Engine.UpdateListenerCount);
        Make("busy");
        Assert.Equal(1, Engine.UpdateListenerCount);
    }

    private sealed class Idle : Behaviour { }

    [Fact]
    public void FixedSteps_FollowScaledTime_AndAreCappedPerFrame()
    {
        var r = Make("f");
        Engine.Step(0.05f); // 2 steps, 0.01 left over
        Assert.Equal(2, Recorder.Log.Count(l => l == "f.FixedUpdate"));
        Engine.Step(0.01f); // 0.02 accumulated: one more
        Assert.Equal(3, Recorder.Log.Count(l => l == "f.FixedUpdate"));
        Time.timeScale = 0f;
        Engine.Step(1f);
        Assert.Equal(3, Recorder.Log.Count(l => l == "f.FixedUpdate"));
        Time.timeScale = 1f;
        // 10 s would be 500 steps of 0.02 s, so the cap decides how many run.
        Engine.Step(10f);
        Assert.Equal(3 + Time.maxFixedStepsPerFrame, Recorder.Log.Count(l => l == "f.FixedUpdate"));
        Assert.NotNull(r);
    }

    [Fact]
    public void Time_ScaledAndRealClocks_AdvanceSeparately()
    {
        Time.timeScale = 0.5f;
        // 0.1 s at half speed moves the scaled clock by 0.05 s and the real clocks by the full 0.1
        // s.
        Engine.Step(0.1f);
        Assert.Equal(0.05f, Time.time, 5);
        Assert.Equal(0.05f, Time.deltaTime, 5);
        Assert.Equal(0.1f, Time.unscaledDeltaTime, 5);
        Assert.Equal(0.1f, Time.realtimeSinceStartup, 5);
    }
}
