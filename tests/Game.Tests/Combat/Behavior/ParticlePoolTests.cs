/*
 * Checks how ParticleManager fills its pools and hands out their instances. The tests build a
 * manager from hand-made effects, let one frame fill the pools, then call the PlayParticle
 * overloads and look at the position, scale, rotation and playing state of the pooled systems.
 * There is no CombatRig here, so the constructor resets the statics itself before each test.
 */
namespace Game.Tests.Combat.Behavior;

[Collection("Engine")]
public sealed class ParticlePoolTests
{
    public ParticlePoolTests() => GameStatics.ResetAll();

    private static int _made;

    /// <summary>
    /// The effect neither loops nor plays on awake, so an instance that is playing was started by a
    /// PlayParticle call. The counter gives each instance its own name.
    /// </summary>
    private static Prefab Effect(string name) => new(name, () =>
    {
        var go = new GameObject(name + " " + _made++);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.loop = false;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new Burst(0f, 3));
        return go;
    });

    /// <summary>
    /// The pools must be assigned before the step, because that first frame is when they are
    /// filled. The manager stands at x = 50, so a position set relative to the parent instead of
    /// the world would miss the expected values by 50.
    /// </summary>
    private static ParticleManager Manager(params (ParticleManager.ParticleType type, int count)[] pools)
    {
        var go = new GameObject("Particles");
        go.transform.position = new Vector3(50f, 0f, 0f);
        var m = go.AddComponent<ParticleManager>();
        m.particleClasses = pools.Select(p => new ParticleManager.ParticleClass
        {
            name = p.type.ToString(), particleType = p.type, particlePrefab = Effect(p.type.ToString()), poolCount = p.count,
        }).ToArray();
        Engine.Step(1f / 60f);
        return m;
    }

    [Fact]
    public void PoolsAreFilledBeforeTheFirstFrame_AsChildrenOfTheManager()
    {
        var m = Manager((ParticleManager.ParticleType.blood, 3), (ParticleManager.ParticleType.dust, 2));

        Assert.Same(m, ParticleManager.scr);
        Assert.Equal(3, m.particleClasses[0].particles.Count);
        Assert.Equal(2, m.particleClasses[1].particles.Count);
        Assert.All(m.particleClasses.SelectMany(c => c.particles), p => Assert.Same(m.transform, p.transform.parent));
    }

    [Fact]
    public void RequestsTakeTheInstancesInTurn_TheFourthRestartingTheFirstOfThree()
    {
        var m = Manager((ParticleManager.ParticleType.blood, 3));
        var pool = m.particleClasses[0].particles;
        var at = new[] { new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0), new Vector3(4, 0, 0) };

        // Four requests on three instances: the fourth wraps round to index 0, which therefore
        // ends at x = 4 and not at x = 1.
        foreach (var p in at) m.PlayParticle(ParticleManager.ParticleType.blood, p);

        Assert.Equal(at[3], pool[0].transform.position);
        Assert.Equal(at[1], pool[1].transform.position);
        Assert.Equal(at[2], pool[2].transform.position);
        Assert.All(pool, p => Assert.True(p.isPlaying));
    }

    [Fact]
    public void ScaledFormIsOffsetByWholeStepsSidewaysAndUpToAMetreUp_TheOthersAreExact()
    {
        // With a pool of one, each request reuses the same instance, so p can be watched
        // throughout.
        var m = Manager((ParticleManager.ParticleType.splash, 1));
        var p = m.particleClasses[0].particles[0];
        var origin = new Vector3(10f, 0.2f, -4f);
        var xs = new HashSet<float>();
        var zs = new HashSet<float>();
        // Enough draws for both sideways steps to turn up. The sets must match exactly, so a step
        // of +1 or any fraction would fail; whole steps from 10 and -4 are exact in a float, so no
        // tolerance is needed.
        for (int i = 0; i < 200; i++)
        {
            m.PlayParticle(ParticleManager.ParticleType.splash, origin, new Vector3(0.5f, 0.5f, 0.5f));
            var d = p.transform.position - origin;
            xs.Add(d.X);
            zs.Add(d.Z);
            Assert.InRange(d.Y, 0f, 1f);
        }
        Assert.Equal(new HashSet<float> { -1f, 0f }, xs);
        Assert.Equal(new HashSet<float> { -1f, 0f }, zs);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), p.transform.localScale);

        // The forms without a scale add no offset, even on the instance that the scaled form has
        // just moved.
        m.PlayParticle(ParticleManager.ParticleType.splash, origin);
        Assert.Equal(origin, p.transform.position);
        var turn = QuaternionEx.Euler(0f, 90f, 0f);
        m.PlayParticle(ParticleManager.ParticleType.splash, origin, turn);
        Assert.Equal(origin, p.transform.position);
        Assert.True(QuaternionEx.Angle(turn, p.transform.rotation) < 0.01f);
    }

    [Fact]
    public void OnlyTheFirstPoolOfAKindIsUsed()
    {
        var m = Manager((ParticleManager.ParticleType.dust, 2), (ParticleManager.ParticleType.dust, 2));

        // Five requests are more than the first pool holds, so any spilling over into the second
        // pool would show. They wrap round within the first instead.
        for (int i = 0; i < 5; i++) m.PlayParticle(ParticleManager.ParticleType.dust, new Vector3(i, 0, 0));

        Assert.All(m.particleClasses[0].particles, p => Assert.True(p.isPlaying));
        Assert.All(m.particleClasses[1].particles, p => Assert.False(p.isPlaying));
    }

    [Fact]
    public void KindWithoutAPool_IsSkippedWithOneWarning()
    {
        var m = Manager((ParticleManager.ParticleType.blood, 1));

        // One call for each form, scaled and plain: both skip the missing kind, and together they
        // log a single warning.
        m.PlayParticle(ParticleManager.ParticleType.monsterHit, Vector3.Zero, Vector3.One);
        m.PlayParticle(ParticleManager.ParticleType.monsterHit, Vector3.Zero);

        Assert.Single(Debug.Entries, e => e.Level == LogLevel.Warning);
        Assert.False(m.particleClasses[0].particles[0].isPlaying);
    }
}
