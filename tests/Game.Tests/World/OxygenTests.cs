/// <summary>The oxygen meter: drain outside, refill inside, damage once empty, the warning, the bubble.</summary>
[Collection("Engine")]
public sealed class OxygenTests : IDisposable
{
    private readonly WorldRig _w = new();
    private readonly Hurtable _body;
    private readonly OxygenManager _meter;
    private readonly OxygenHandler _handler;
    private readonly GameObject _bubble, _warning;
    private readonly Collider _sphere;

    /// <summary>Records what the meter does to the player.</summary>
    private sealed class Hurtable : Behaviour, IDamageable
    {
        /// <summary>
        /// Damage is summed by amount but heals are counted by call, so tests can check the total
        /// taken and the number of frames that healed.
        /// </summary>
        public float damage;
        public int heals;
        public void TakeDamage(float amount) => damage += amount;
        public void Heal(float amount) => heals++;
        public void SetMaxHealth(float amount) { }
        public void RestoreHealth() { }
    }

    public OxygenTests()
    {
        // Stands 100 m from the sphere at the origin, so no real overlap interferes with the enter
        // and exit calls the tests make themselves.
        var player = _w.Player(new Vector3(100f, 0f, 0f));
        _body = player.AddComponent<Hurtable>();
        _handler = player.AddComponent<OxygenHandler>();
        _handler.mask = new GameObject("Mask");
        _bubble = new GameObject("Bubble");
        _bubble.transform.SetParent(player.transform, false);
        // Set before the first Step, because the meter scales the bubble from its full size: 2 at
        // full, 1 at half.
        _bubble.transform.localScale = new Vector3(2f, 2f, 2f);
        _w.Manager.playerSphere = _bubble;
        _warning = new GameObject("Low");
        _meter = _w.Manager.gameObject.AddComponent<OxygenManager>();
        _meter.fillImage = new GameObject("Fill", typeof(RectTransform)).AddComponent<Image>();
        _meter.lowOxygenText = _warning;
        var s = new GameObject("Sphere") { tag = "LifeSphere" };
        _sphere = s.AddComponent<SphereCollider>();
        // Lets the components start with all their references in place, so each test begins with a
        // running, full meter.
        WorldRig.Step();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Calls the trigger handler directly with the tagged collider, so the moment of leaving is
    /// exact and nobody has to move.
    /// </summary>
    private void Leave() => _handler.OnTriggerExit(_sphere);

    private void Enter() => _handler.OnTriggerEnter(_sphere);

    [Fact]
    public void Outside_ItDrainsInTenSeconds_ShrinkingTheBubble_WithTheWarningBelowThirtyPercentOnly()
    {
        Leave();
        Assert.True(_handler.mask.activeSelf);
        WorldRig.RunFor(5f);
        // Five of ten seconds leave half, and the bubble follows the same share: 2 × 0.5 = 1.
        Assert.Equal(0.5f, _meter.fillImage.fillAmount, 3);
        Assert.Equal(new Vector3(1f, 1f, 1f), _bubble.transform.localScale);
        WorldRig.RunFor(2f);                      // exactly 30 % left: not yet low
        Assert.Equal(0.3f, _meter.Share, 5);
        Assert.False(_warning.activeSelf);
        WorldRig.Step();
        Assert.True(_warning.activeSelf);
        // Runs one frame past the ten seconds in total, so this also shows that fill and scale
        // stop at 0 and do not go negative.
        WorldRig.RunFor(3f);
        Assert.Equal((0f, 0f), (_meter.fillImage.fillAmount, _bubble.transform.localScale.X));
        // Being empty does not hurt at once; the first damage comes about a second later.
        Assert.Equal(0f, _body.damage);
    }

    [Fact]
    public void Empty_TakesTwoHealthASecond_TheFirstTickASecondAfterEmpty_AndStopsInside()
    {
        Leave();
        WorldRig.RunFor(10f);
        // Ends 0.98 s after empty, just short of the first tick; the next 0.05 s carries it over.
        WorldRig.RunFor(0.98f);
        Assert.Equal(0f, _body.damage);
        WorldRig.RunFor(0.05f);
        Assert.Equal(2f, _body.damage);
        // A tick comes once the interval has run out, on the frame after one second at this frame time.
        WorldRig.RunFor(4.1f);
        // Five ticks of 2: at 1/64 s a frame each takes 65 frames, so the fifth falls on frame
        // 325, about 5.08 s after empty, and the run has reached about 5.13 s.
        Assert.Equal(10f, _body.damage);
        Assert.Equal(0f, _meter.fillImage.fillAmount);

        Enter();
        Assert.False(_handler.mask.activeSelf);
        WorldRig.RunFor(3f);
        Assert.Equal(10f, _body.damage);
    }

    [Fact]
    public void Inside_ItRefillsInFiveSeconds_HealingEveryRefillFrame_ThenRestsFull()
    {
        Leave();
        WorldRig.RunFor(10f);
        Enter();
        WorldRig.RunFor(2.5f);
        Assert.Equal(0.5f, _meter.fillImage.fillAmount, 2);
        // 5.1 s in all, slightly more than a full refill needs, so the last heal is already
        // behind.
        WorldRig.RunFor(2.6f);
        Assert.Equal(1f, _meter.fillImage.fillAmount, 3);
        Assert.Equal(_bubble.transform.localScale, new Vector3(2f, 2f, 2f));
        int refillFrames = _body.heals;
        Assert.InRange(refillFrames, 319, 322);    // five seconds of 1/64 s frames
        WorldRig.RunFor(1f);
        // A further second inside adds no heals once the meter is full.
        Assert.Equal(refillFrames, _body.heals);

        // A fresh stay outside starts the damage pace afresh.
        Leave();
        // Ten seconds to empty and 0.98 s more, still short of the first tick; time left over from
        // the earlier stay could bring damage forward.
        WorldRig.RunFor(10.98f);
        Assert.Equal(0f, _body.damage);
    }

    [Fact]
    public void DestroyedMeter_HearsTheSphereEventsNoMore()
    {
        // An event declared without accessors keeps its handlers in a private static field of the
        // same name, read here by reflection. The field is null with no subscribers, which counts
        // as 0.
        int Subscribers(string name) =>
            ((Delegate)typeof(OxygenHandler).GetField(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null))?.GetInvocationList().Length ?? 0;
        int enter = Subscribers(nameof(OxygenHandler.OnEnterSphere)), exit = Subscribers(nameof(OxygenHandler.OnExitSphere));
        EngineObject.Destroy(_meter);
        // Destroy takes effect during the frame, so the handlers are counted after a Step.
        WorldRig.Step();
        // Compares with the counts taken before, as other objects may listen too; exactly one
        // handler must go from each event.
        Assert.Equal((enter - 1, exit - 1), (Subscribers(nameof(OxygenHandler.OnEnterSphere)), Subscribers(nameof(OxygenHandler.OnExitSphere))));
    }
}
