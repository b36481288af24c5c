/// <summary>
/// What the autoplay bot wants next inside a level, read from the world as a player reads the screen: the
/// pad of the sphere being grown while the wallet and the credit cover its price, then the bridge's pad, then
/// the finish once the bridge stands. With nothing affordable it goes out of its sphere to meet creatures (their
/// gold flies to it) and turns back to the sphere's centre before the oxygen runs out. A pad buys once per visit, so after each
/// purchase the bot steps off and comes back.
/// </summary>
public sealed class BotWorldPlan
{
    public enum Goal { None, Pad, StepOff, Forage, Refill, Finish }

    /// <summary>How close to a pad's centre counts as standing on it, in metres.</summary>
    public const float OnPad = 0.5f;

    public Goal Current { get; private set; }

    /// <summary>Where the bot walks now.</summary>
    public Vector3 Target { get; private set; }

    /// <summary>The pad the bot is buying on, or null.</summary>
    public FillAndDo Pad { get; private set; }

    private FillAndDo _lastPad;
    private int _lastStage = -1;
    private bool _lastBridge;
    private Vector3 _stepOff;
    private float _padWait;

    public void Reset()
    {
        Current = Goal.None;
        Pad = null;
        _lastPad = null;
        _lastStage = -1;
        _padWait = 0f;
    }

    /// <summary>Decides the goal for this frame.</summary>
    public void Update(Vector3 player, float dt)
    {
        var data = SA.SaveData;
        Look();
        var bridge = _bridge;
        var sphere = NextSphere();

        if (Current == Goal.StepOff)
        {
            if (Flat(player - _stepOff) > 0.6f) return;
            Current = Goal.None;
        }

        // Just bought on the pad it stands on: step off so the next visit buys again.
        if (Pad != null && _lastPad == Pad && Bought(Pad, bridge))
        {
            StepOff(player, Pad);
            return;
        }

        if (bridge != null && bridge.bridgeOn)
        {
            var end = GameObject.FindWithTag("End");
            if (end != null) Set(Goal.Finish, end.transform.position, null);
            return;
        }

        FillAndDo pad = null;
        if (sphere != null && data.money + data.spentMoney >= sphere.GetPrice()) pad = PadOf(sphere);
        else if (sphere == null && bridge != null && data.money + data.spentMoney >= bridge.price) pad = PadOf(bridge);

        if (pad != null)
        {
            if (Pad != pad) _padWait = 0f;
            Set(Goal.Pad, pad.transform.position, pad);
            _lastPad = pad;
            _lastStage = sphere != null ? sphere.state : -1;
            _lastBridge = bridge != null && bridge.bridgeOn;
            // A fill that never started (arrived before the money did) needs a fresh step on.
            if (Flat(player - pad.transform.position) < OnPad && !pad.IsFilling)
            {
                _padWait += dt;
                if (_padWait > 0.5f) StepOff(player, pad);
            }
            return;
        }
        Forage(player);
    }

    private bool Bought(FillAndDo pad, BridgeHandler bridge)
    {
        if (pad.isExpandZone && pad.sphereController != null) return pad.sphereController.state != _lastStage;
        if (pad.isBridge && bridge != null) return bridge.bridgeOn != _lastBridge;
        return false;
    }

    private void StepOff(Vector3 player, FillAndDo pad)
    {
        var c = pad.sphereController != null ? pad.sphereController.transform.position : player;
        var away = c - pad.transform.position;
        away.Y = 0f;
        if (away.LengthSquared() < 0.01f) away = new Vector3(0f, 0f, -1f);
        _stepOff = pad.transform.position + Vector3.Normalize(away) * 2.8f;
        Set(Goal.StepOff, _stepOff, null);
        _lastPad = null;
        _padWait = 0f;
    }

    private Vector3 _home;
    private float _angle;
    private readonly Collider[] _near = new Collider[4];

    // Out of the sphere it lives in while oxygen lasts, where creatures come for it (and their gold flies to it),
    // then back to the centre to refill; each trip heads another way.
    private void Forage(Vector3 player)
    {
        float share = _oxygen != null ? _oxygen.Share : 1f;
        if (Current != Goal.Refill && share < 0.45f)
        {
            _home = Centre(NearestBoughtSphere(player), player);
            Set(Goal.Refill, _home, null);
            return;
        }
        if (Current == Goal.Refill && share < 0.98f) return;
        // A creature close by: stand and let the weapon work.
        if (Current == Goal.Forage && !OxygenHandler.PlayerInSphere && Physics.OverlapSphereNonAlloc(player, 6f, _near, GameLayers.EnemyMask) > 0)
        {
            Set(Goal.Forage, player, null);
            return;
        }
        if (Current != Goal.Forage || Flat(player - Target) < 1f)
        {
            var home = NearestBoughtSphere(player);
            var c = Centre(home, player);
            float reach = home != null && home.sphere != null ? home.sphere.transform.localScale.X * 0.5f : 0f;
            // Round the sphere, outside it, a step at a time.
            _angle += 40f;
            float a = _angle * Mathf.Deg2Rad;
            var out_ = c + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * (reach + 5f);
            var shore = LevelShore.current;
            Set(Goal.Forage, shore != null ? shore.Clamp(out_) : out_, null);
        }
    }

    private static Vector3 Centre(SphereController s, Vector3 fallback) => s != null ? s.transform.position : fallback;

    private static SphereController NearestBoughtSphere(Vector3 player)
    {
        SphereController best = null;
        float d = float.MaxValue;
        var registry = SphereManager.Instance;
        if (registry == null) return null;
        foreach (var s in registry.sphereList)
        {
            if (s == null || s.state < 1) continue;
            float e = Flat(s.transform.position - player);
            if (e < d)
            {
                d = e;
                best = s;
            }
        }
        return best;
    }

    private void Set(Goal g, Vector3 target, FillAndDo pad)
    {
        Current = g;
        Target = target;
        Pad = pad;
    }

    /// <summary>The sphere being grown: the first shown sphere of the registry that is not complete.</summary>
    private static SphereController NextSphere()
    {
        var registry = SphereManager.Instance;
        if (registry == null) return null;
        foreach (var s in registry.sphereList)
            if (s != null && s.gameObject.activeInHierarchy && s.state < s.maxState && PadOf(s) != null) return s;
        return null;
    }

    // A sphere's expand pad is its buy object; it may be hidden while the tutorial holds it back.
    private static FillAndDo PadOf(SphereController s)
    {
        var pad = s.buyObject != null ? s.buyObject.GetComponent<FillAndDo>() : null;
        return pad != null && pad.isExpandZone && pad.gameObject.activeInHierarchy ? pad : null;
    }

    private FillAndDo PadOf(BridgeHandler b) => b != null && ReferenceEquals(b, _bridge) ? _bridgePad : null;

    private SphereManager _level;
    private BridgeHandler _bridge;
    private FillAndDo _bridgePad;
    private OxygenManager _oxygen;

    // The level's pieces, found once per level (a new registry means a new level).
    private void Look()
    {
        var registry = SphereManager.Instance;
        if (ReferenceEquals(registry, _level) && _oxygen != null) return;
        _level = registry;
        _bridge = GameObject.FindObjectOfType<BridgeHandler>();
        _bridgePad = null;
        foreach (var p in GameObject.FindObjectsOfType<FillAndDo>())
            if (p.isBridge && p.bridgeHandler == _bridge) _bridgePad = p;
        _oxygen = GameObject.FindObjectOfType<OxygenManager>();
        Reset();
    }

    private static float Flat(Vector3 d) => new Vector2(d.X, d.Z).Length();
}
