using System.Diagnostics;
using System.Numerics;
using Platform;

/// <summary>The costs that grow with a wave of creatures: mass destruction, pooled reuse, tag searches.</summary>
[Collection("Engine")]
public sealed class WaveScaleTests
{
    public WaveScaleTests() => Engine.Reset();

    private sealed class Listener : Behaviour
    {
        public override void Update() { }
    }

    private static GameObject Creature(Transform parent, int i, bool collider = true)
    {
        var go = new GameObject("Creature " + i) { tag = "Enemy" };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(i % 50, 0f, i / 50);
        if (collider) go.AddComponent<SphereCollider>().isTrigger = true;
        go.AddMesh(Meshes.Box, new Material());
        go.AddComponent<Listener>();
        return go;
    }

    /// <summary>Milliseconds to destroy <paramref name="n"/> siblings and as many roots in one frame (best of five).</summary>
    private static double DestroyMs(int n)
    {
        double best = double.MaxValue;
        for (int run = 0; run < 5; run++)
        {
            Engine.Reset();
            var wave = new GameObject("Wave");
            var all = new List<GameObject>(2 * n);
            // No colliders: the physics world's own removal cost would hide the engine's bookkeeping.
            for (int i = 0; i < n; i++) all.Add(Creature(wave.transform, i, collider: false));
            for (int i = 0; i < n; i++) all.Add(Creature(null, i, collider: false));
            Engine.Step(1f / 60f);
            // A collection of the garbage the building left would land inside the timing, more often the larger the wave.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var sw = Stopwatch.StartNew();
            foreach (var go in all) EngineObject.Destroy(go);
            Engine.Step(1f / 60f);
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
            Assert.Equal(0, wave.transform.childCount);
            Assert.Single(SceneManager.GetActiveScene().Roots);
        }
        return best;
    }

    [Fact]
    public void DestroyingAWaveInOneFrame_CostsInProportionToItsSize()
    {
        DestroyMs(200); // warm the code paths
        double small = DestroyMs(500), large = DestroyMs(4000);

        // Eight times the objects: about eight times the time if linear, sixty-four if quadratic.
        Assert.True(large < small * 16, $"500 objects took {small:F2} ms, 4,000 took {large:F2} ms");
    }

    [Fact]
    public void DestroyedSiblings_LeaveTheSurvivorsInOrder()
    {
        var parent = new GameObject("Parent").transform;
        var kids = Enumerable.Range(0, 6).Select(i => Creature(parent, i)).ToArray();
        EngineObject.Destroy(kids[1]);
        EngineObject.Destroy(kids[4]);
        EngineObject.Destroy(kids[4]);
        Engine.Step(1f / 60f);

        Assert.Equal(new[] { "Creature 0", "Creature 2", "Creature 3", "Creature 5" },
            Enumerable.Range(0, parent.childCount).Select(i => parent.GetChild(i).name));
        Assert.Equal(2, kids[3].transform.GetSiblingIndex());
    }

    [Fact]
    public void FindingByTag_AndReusingAPooledObject_AllocateNothing()
    {
        var pool = new GameObject("Pool");
        var pooled = Creature(pool.transform, 0);
        new GameObject("Player") { tag = "Player" };
        for (int i = 1; i < 40; i++) Creature(null, i).SetActive(i % 2 == 0);
        pooled.SetActive(false);
        // The first rounds grow the engine's lists to their working size.
        for (int i = 0; i < 200; i++)
        {
            pooled.SetActive(true);
            Engine.Step(1f / 60f);
            pooled.SetActive(false);
        }
        Assert.NotNull(GameObject.FindWithTag("Player"));

        bool found = true;
        long least = SteadyAllocations.Least(100, () =>
        {
            found &= GameObject.FindWithTag("Player") != null && GameObject.FindWithTag("Missing") == null;
            pooled.SetActive(true);
            Engine.Step(1f / 60f);
            pooled.SetActive(false);
        });
        Assert.True(found);
        Assert.Equal(0, least);
    }
}
