/*
 * Counts the managed bytes the test thread allocates while particle systems run, and expects none,
 * both for pooled emitters replayed over many frames and for a prepared pool shown for the first
 * time. Each test does its setup and any warm-up first, then reads the thread's allocation counter
 * before and after the measured frames. Assertions and LINQ come after the second reading, because
 * they may allocate themselves.
 */
using System.Numerics;
using Platform;

[Collection("Engine")]
public sealed class ParticleAllocationTests
{
    public ParticleAllocationTests() => Engine.Reset();

    [Fact]
    public void Frame_AllocatesNothing_WhenPooledEmittersPlayAndReplay()
    {
        var pool = new List<ParticleSystem>();
        var root = new GameObject("Pool");
        for (int i = 0; i < 6; i++)
        {
            var ps = ParticleFixture.Quiet("Blood" + i);
            ps.transform.SetParent(root.transform, false);
            ps.main.startLifetime = new MinMaxCurve(0.3f, 0.8f);
            ps.main.startSpeed = new MinMaxCurve(1f, 3f);
            ps.main.gravityModifier = 1f;
            ps.main.maxParticles = 64;
            ps.shape.enabled = true;
            ps.shape.shapeType = ParticleSystemShapeType.Hemisphere;
            ps.emission.SetBursts(new Burst(0f, 20));
            ps.sizeOverLifetime.enabled = true;
            ps.sizeOverLifetime.size = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
            ps.colorOverLifetime.enabled = true;
            pool.Add(ps);
        }
        var fountain = ParticleFixture.Quiet("Fountain");
        fountain.main.loop = true;
        fountain.main.simulationSpace = ParticleSystemSimulationSpace.Local;
        fountain.emission.rateOverTime = 80f;
        fountain.main.maxParticles = 500;
        fountain.Play();

        int next = 0, peak = 0;
        // Called directly and never turned into a delegate, so its captured counters need no heap
        // object that would spoil the measurement.
        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                // One emitter restarts every ten frames, so each of the six comes round again
                // after 60 frames, or one second.
                if (f % 10 == 0)
                {
                    var ps = pool[next++ % pool.Count];
                    ps.transform.position = new Vector3(f % 7, 0f, f % 5);
                    ps.Play();
                }
                Engine.Step(1f / 60f);
                peak = Math.Max(peak, fountain.ParticleCount);
            }
        }

        // Warm-up of 4 s, twice the fountain's 2 s lifetime, so its count has levelled off near 80
        // × 2 = 160 before measuring starts.
        Frames(240);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against an empty success: zero bytes would mean nothing if no particles had been
        // alive.
        Assert.True(peak > 100, "the fountain was busy");
        Assert.True(pool.Sum(p => p.ParticleCount) > 0);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void PreparedInactivePool_FirstShowAllocatesNothing_AndPlays()
    {
        // A pool stores its objects inactive, each with a glint deep under it; preparing the pool as it fills
        // makes every buffer, at the size the template chose, before the first show.
        var drops = new List<GameObject>();
        for (int i = 0; i < 4; i++)
        {
            var drop = new GameObject("Drop" + i);
            var coin = new GameObject("Coin");
            coin.transform.SetParent(drop.transform, false);
            var glint = ParticleFixture.Quiet("Glint");
            glint.transform.SetParent(coin.transform, false);
            glint.main.playOnAwake = true;
            glint.main.maxParticles = 12;
            glint.emission.SetBursts(new Burst(0f, 6));
            // Both levels are switched off, so preparing has to reach a system below inactive
            // objects, and showing a drop takes two activations.
            coin.SetActive(false);
            drop.SetActive(false);
            ParticleSystem.Prepare(drop);
            drops.Add(drop);
        }
        // Keeps the engine's first step with these objects out of the measured part.
        Engine.Step(1f / 60f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var drop in drops)
        {
            drop.SetActive(true);
            drop.transform.GetChild(0).gameObject.SetActive(true);
        }
        Engine.Step(1f / 60f);
        Engine.Step(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(drops, d => Assert.Equal(6, d.GetComponentsInChildren<ParticleSystem>()[0].ParticleCount));
        Assert.Equal(0, allocated);
    }
}
