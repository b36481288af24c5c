namespace Game.Tests.Combat.Behavior;

[Collection("Engine")]
public sealed class FightTests : IDisposable
{
    private readonly CombatRig _rig = new();
    private readonly Xunit.Abstractions.ITestOutputHelper _out;

    public FightTests(Xunit.Abstractions.ITestOutputHelper output) => _out = output;

    public void Dispose() => _rig.Dispose();

    private (GameObject player, DamageHandler near, DamageHandler mid, DamageHandler far) PistolFight()
    {
        var player = _rig.Player(3);
        // Spawned far, near, mid: the order of creation is not the order of distance.
        var far = CombatRig.Target(new Vector3(-5.5f, 0f, 2f));
        var near = CombatRig.Target(new Vector3(2.5f, 0f, 1f));
        var mid = CombatRig.Target(new Vector3(0.5f, 0f, -4f));
        return (player, near, mid, far);
    }

    [Fact]
    public void PistolKillsTheTargets_OneByOneNearestFirst_WhenThreeStandInRange()
    {
        var (_, near, mid, far) = PistolFight();
        var order = new List<DamageHandler>();
        var alive = new List<int>();
        DamageHandler.enemyDied += () =>
        {
            foreach (var t in new[] { far, near, mid })
                if (!t.IsAlive && !order.Contains(t)) order.Add(t);
            alive.Add(new[] { far, near, mid }.Count(t => t.currentHealth == TrainingTarget.Health));
        };

        Assert.True(CombatRig.StepUntil(() => order.Count == 3, 40f), "targets left: " + (3 - order.Count));

        Assert.Equal(new[] { near, mid, far }, order);
        // One by one: when one falls, the ones after it are still untouched.
        Assert.Equal(new[] { 2, 1, 0 }, alive);
        Assert.Empty(Debug.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Text));
    }

    // Any frame rate: the strike's trigger covers what the swing sweeps, so a slow frame does not step over it.
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 10f)]
    public void KatanasStrikeTriggerDealsTheBladesDamage_OncePerStrike(float frame)
    {
        var player = _rig.Player(2);
        var target = CombatRig.Target(new Vector3(0f, 0f, 1.2f));
        var damage = (int)_rig.Catalog.Weapons[2].damage;
        var animator = player.GetComponent<Animator>();
        var seen = new List<int>();
        int strikes = 0;
        float lastTime = float.MaxValue;

        for (int f = 0; f < 8f / frame && target.IsAlive; f++)
        {
            CombatRig.Step(1, frame);
            var state = animator.GetCurrentAnimatorStateInfo(0);
            float t = state.IsName("meleeSlash") ? state.normalizedTime : float.MaxValue;
            if (t < lastTime) strikes++;
            lastTime = t;
            if (seen.Count == 0 || seen[^1] != target.currentHealth) seen.Add(target.currentHealth);
        }

        Assert.Equal(new[] { 60, 60 - damage, 60 - 2 * damage, 0 }, seen);
        Assert.Equal(3, strikes);
        Assert.Empty(Debug.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Text));
    }

    [Fact]
    public void MeleeTriggerHandsOverTheWieldersDamageUntruncated_OnEveryContactThatBegins()
    {
        var wielder = new Duelist(Duelist.Blade(damage: 7.4f, range: 0.1f), isPlayer: true);
        wielder.Weapons.SetExtraDamage(0);
        wielder.Weapons.extraDamage = 1;
        var blade = wielder.Root.AddChild("Blade", new Vector3(0f, 1f, 1f));
        var box = blade.AddComponent<BoxCollider>();
        box.isTrigger = true;
        blade.AddComponent<MeleeDamage>().weaponController = wielder.Weapons;
        var victim = new GameObject("Victim") { tag = "Enemy" };
        victim.transform.position = new Vector3(0f, 1f, 1.2f);
        victim.AddComponent<SphereCollider>().radius = 0.5f;
        victim.AddComponent<Rigidbody>().isKinematic = true;
        var record = victim.AddComponent<DamageRecord>();

        CombatRig.Step(3);
        box.enabled = false;
        CombatRig.Step(3);
        box.enabled = true;
        CombatRig.Step(3);

        Assert.Equal(new[] { 8.4f, 8.4f }, record.Taken);
        Assert.Equal(8.4f, wielder.Weapons.GetDamage(), 5);
    }

    [Fact]
    public void FightAllocatesNothingPerFrame_OnceThePoolsAreFilled_ExceptWhereATargetDies()
    {
        // What the physics layer itself costs to switch one pooled trigger body back on: the baseline below.
        long physicsReenable = ReenableCost();

        var (player, near, mid, far) = PistolFight();
        var targets = new[] { near, mid, far };
        // Tougher targets make a longer fight to measure.
        CombatRig.Step();
        foreach (var t in targets) t.SetMaxHealth(200f);
        var pools = new[] { _rig.Bullets.bullet1List, _rig.Bullets.bullet2List, _rig.Bullets.bullet3List, _rig.Bullets.bullet4List };
        int Active() => pools.Sum(CombatRig.ActiveCount);
        // Warm up: pools filled, first shots and hits, and the pooled projectiles' first delayed call come due.
        CombatRig.Step(300);

        long quiet = 0, launches = 0, kills = 0;
        int quietFrames = 0, launchFrames = 0, killFrames = 0, maxLaunch = 0;
        // A projectile's body is made again at the next fixed step after it is launched, up to two frames later.
        int bodyChangeFor = 0;
        for (int f = 0; f < 1500; f++)
        {
            int active = Active();
            var state = targets.Select(t => (t.IsAlive, t.gameObject.activeSelf)).ToArray();
            long before = GC.GetAllocatedBytesForCurrentThread();
            Engine.Step(CombatRig.Frame);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            bool died = targets.Select(t => (t.IsAlive, t.gameObject.activeSelf)).Where((s, i) => s != state[i]).Any();
            bool launched = Active() != active;
            if (died) { kills += bytes; killFrames++; }
            else if (launched || bodyChangeFor > 0) { launches += bytes; launchFrames++; maxLaunch = Math.Max(maxLaunch, (int)bytes); }
            else { quiet += bytes; quietFrames++; }
            bodyChangeFor = launched ? 2 : Math.Max(0, bodyChangeFor - 1);
        }

        _out.WriteLine($"quiet frames {quietFrames}: {quiet} B; launch/put-away frames {launchFrames}: {launches} B (max {maxLaunch}, physics re-enable {physicsReenable}); kill frames {killFrames}: {kills} B");
        Assert.True(targets.All(t => !t.IsAlive), "the fight did not finish");
        Assert.True(quietFrames > 1200, "quiet frames: " + quietFrames);
        Assert.Equal(0, quiet);
        // Pooled bodies are parked and reused, so switching one back on costs nothing; the pool makes its projectiles'
        // bodies as it fills and the physics layer its contact room as the world is made, so launches cost nothing.
        Assert.Equal(0, physicsReenable);
        Assert.True(launches == 0, $"launch and put-away frames allocated {launches} B in all (max {maxLaunch} in one frame)");
    }

    private static long ReenableCost()
    {
        var probe = new GameObject("Probe");
        probe.transform.position = new Vector3(0f, -50f, 0f);
        probe.AddComponent<SphereCollider>().isTrigger = true;
        probe.AddComponent<Rigidbody>().isKinematic = true;
        long cost = 0;
        for (int i = 0; i < 3; i++)
        {
            probe.SetActive(false);
            CombatRig.Step(2);
            long before = GC.GetAllocatedBytesForCurrentThread();
            probe.SetActive(true);
            CombatRig.Step(2);
            cost = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        EngineObject.Destroy(probe);
        CombatRig.Step();
        return cost;
    }
}

/// <summary>Records what a hit hands over, before any truncation.</summary>
internal sealed class DamageRecord : Behaviour, IDamageable
{
    public readonly List<float> Taken = new();

    public void TakeDamage(float amount) => Taken.Add(amount);
    public void Heal(float amount) { }
    public void SetMaxHealth(float maxHealth) { }
    public void RestoreHealth() { }
}
