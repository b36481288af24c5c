/// <summary>
/// What the autoplay bot wants next inside a level, read from the world as a player reads the screen. It keeps
/// itself alive first: back into the nearest bought sphere before the oxygen it has left would not carry it there,
/// when badly hurt or ringed by creatures, and out again once refilled; hurt, it heals by the sphere before it goes
/// anywhere. Then it buys: the stage of the sphere being grown while the wallet and the credit cover its price,
/// weapons at the stand while the carried weapon is below the weapon limit, the bridge once the chain of spheres
/// reaches it, and then it walks to the finish, the long ways through the chain of spheres. Otherwise it hunts
/// just outside its sphere, where the creatures come to it and their gold flies to it. A pad buys once per visit,
/// so after each purchase the bot steps off and comes back.
/// </summary>
public sealed class BotWorldPlan
{
    public enum Goal { None, Pad, StepOff, Hunt, Refill, Stand, Finish }

    /// <summary>How close to a pad's centre counts as standing on it, in metres.</summary>
    public const float OnPad = 0.5f;

    /// <summary>The walking speed the bot plans its way back with, metres per second (a little under the player's).</summary>
    public const float PlanSpeed = 4.5f;

    /// <summary>Seconds of oxygen kept in hand on the way back.</summary>
    public const float AirMargin = 1.2f;

    /// <summary>How far out of its sphere the bot waits for creatures, metres past the edge.</summary>
    public const float HuntOut = 2.5f;

    /// <summary>How far from its sphere's edge the bot will chase a creature, metres.</summary>
    public const float Leash = 5f;

    /// <summary>The share of its health the bot wants before it walks anywhere but the edge of its sphere.</summary>
    public const float FitToGo = 0.7f;

    public Goal Current { get; private set; }

    /// <summary>Where the bot walks now.</summary>
    public Vector3 Target { get; private set; }

    /// <summary>Within this many metres of <see cref="Target"/> the bot stands still.</summary>
    public float Arrive { get; private set; } = 0.3f;

    /// <summary>The pad the bot is buying on, or null.</summary>
    public FillAndDo Pad { get; private set; }

    /// <summary>A careless bot never turns back to breathe (the balance check that such a player dies).</summary>
    public bool Careless;

    private FillAndDo _lastPad;
    private int _lastStage = -1;
    private bool _lastBridge;
    private Vector3 _stepOff;
    private float _padWait;
    private int _standMoney = -1, _standLimit = -1;
    private bool _wasOnStand;

    public void Reset()
    {
        Current = Goal.None;
        Pad = null;
        _lastPad = null;
        _lastStage = -1;
        _padWait = 0f;
        _standMoney = -1;
        _standLimit = -1;
        _wasOnStand = false;
    }

    private Vector3 _stillAt;
    private float _stillFor, _unstickFor;
    private Vector3 _unstick;

    /// <summary>Decides the goal for this frame.</summary>
    public void Update(Vector3 player, float dt)
    {
        var data = SA.SaveData;
        Look();
        // Standing in one spot for long while it means to hunt: something holds it there; a few steps elsewhere.
        if (Flat(player - _stillAt) > 0.7f)
        {
            _stillAt = player;
            _stillFor = 0f;
        }
        else _stillFor += dt;
        if (_unstickFor > 0f)
        {
            _unstickFor -= dt;
            Set(Goal.Hunt, _unstick, null, 0.3f);
            return;
        }
        if (_stillFor > 8f && Current == Goal.Hunt)
        {
            _stillFor = 0f;
            _unstickFor = 1.5f;
            var (c, r) = NearestBoughtSphere(player);
            var side = player - c;
            side.Y = 0f;
            if (side.LengthSquared() < 1e-4f) side = new Vector3(1f, 0f, 0f);
            // Along the edge, a quarter turn round the sphere.
            var along = Vector3.Normalize(new Vector3(-side.Z, 0f, side.X));
            _unstick = c + Vector3.Normalize(side) * (r + HuntOut) + along * 4f;
            return;
        }
        var bridge = _bridge;
        var sphere = NextSphere();
        Arrive = 0.3f;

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

        // Back from the merge screen: off the stand's pad, and not back until there is more to spend.
        if (_wasOnStand && Current == Goal.Stand)
        {
            _wasOnStand = false;
            _standMoney = data.money;
            _standLimit = data.weaponLimit;
            StepOff(player, _standPad);
            return;
        }

        if (bridge != null && bridge.bridgeOn)
        {
            var end = GameObject.FindWithTag("End");
            if (end != null) Go(Goal.Finish, player, end.transform.position, null, 0f);
            return;
        }

        if (!Careless && MustBreathe(player))
        {
            Refill(player);
            return;
        }

        // Hurt, the bot heals before it sets out anywhere.
        if (!Careless && HealthShare < FitToGo)
        {
            Recover(player);
            return;
        }

        // A weapon two or more below the limit loses fights against the creatures the limit brings: weapons first.
        if (data.gun < data.weaponLimit - 1 && WantsWeapons(player))
        {
            Go(Goal.Stand, player, _standPad.transform.position, _standPad, OnPad);
            return;
        }

        FillAndDo pad = null;
        if (sphere != null && data.money + data.spentMoney >= sphere.GetPrice() && ReadyFor(sphere)) pad = PadOf(sphere);
        else if (WantsBridge(sphere) && data.money + data.spentMoney >= bridge.price) pad = PadOf(bridge);

        if (pad != null)
        {
            if (Pad != pad) _padWait = 0f;
            Go(Goal.Pad, player, pad.transform.position, pad, OnPad);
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

        if (WantsWeapons(player))
        {
            Go(Goal.Stand, player, _standPad.transform.position, _standPad, OnPad);
            return;
        }
        Hunt(player);
    }

    /// <summary>Call every frame the merge screen is open: the stand's visit is under way.</summary>
    public void AtStand() => _wasOnStand = true;

    /// <summary>The fill of the pad the bot stands on while it runs, else 0 (for the purchase picture).</summary>
    public float PadFill => Pad != null && Pad.IsFilling && Pad.fillImage != null ? Pad.fillImage.fillAmount : 0f;

    // ---- staying alive ----

    private bool MustBreathe(Vector3 player)
    {
        if (Current == Goal.Refill)
        {
            // Inside now: stay until full again (the sphere heals only while it refills).
            if (OxygenHandler.PlayerInSphere && Air < 0.98f) return true;
            if (!OxygenHandler.PlayerInSphere) return true;
            return false;
        }
        if (OxygenHandler.PlayerInSphere) return false;
        // Hurt: the sphere heals while the oxygen refills, so going back is worth it only with some oxygen spent.
        if (HealthShare < 0.45f && Air < 0.9f) return true;
        // Ringed by creatures while no longer fresh: back before the bites add up.
        if (HealthShare < 0.7f && Air < 0.95f && CreaturesWithin(player, 3.5f) >= 4) return true;
        var (centre, radius) = NearestBoughtSphere(player);
        float walk = Math.Max(0f, Flat(player - centre) - radius) / PlanSpeed;
        return Air * _oxygenSeconds < walk + AirMargin;
    }

    private void Refill(Vector3 player)
    {
        var (centre, radius) = NearestBoughtSphere(player);
        // The nearest point well inside, not the far centre.
        var d = player - centre;
        d.Y = 0f;
        float inside = Math.Max(0f, radius - 1.5f);
        var target = d.LengthSquared() > inside * inside && d.LengthSquared() > 1e-4f ? centre + Vector3.Normalize(d) * inside : player;
        Set(Goal.Refill, target, null, 0.3f);
    }

    // The sphere heals only while the oxygen refills: the bot breathes out a few seconds just outside, on the side
    // away from the creatures, and comes back in before they reach it or the air runs low.
    private void Recover(Vector3 player)
    {
        var (centre, radius) = NearestBoughtSphere(player);
        if (!OxygenHandler.PlayerInSphere)
        {
            if (Air < 0.55f || CreaturesWithin(player, 4f) > 0 || Flat(player - centre) > radius + HuntOut + 1f)
            {
                Refill(player);
                return;
            }
            Set(Goal.Hunt, _quiet, null, 0.3f);
            return;
        }
        _quiet = QuietSide(centre, radius);
        Set(Goal.Hunt, _quiet, null, 0.3f);
    }

    private Vector3 _quiet;

    // A walkable spot just outside the sphere, as far round from the creatures near it as the ground allows.
    private static Vector3 QuietSide(Vector3 centre, float radius)
    {
        var crowd = Vector3.Zero;
        int n = 0;
        var pool = EnemyPool.instance;
        if (pool != null)
        {
            AddCrowd(pool.flys, centre, radius + 12f, ref crowd, ref n);
            AddCrowd(pool.rats, centre, radius + 12f, ref crowd, ref n);
            AddCrowd(pool.wasps, centre, radius + 12f, ref crowd, ref n);
            AddCrowd(pool.spiders, centre, radius + 12f, ref crowd, ref n);
        }
        var away = n > 0 ? centre - crowd / n : new Vector3(0f, 0f, -1f);
        away.Y = 0f;
        if (away.LengthSquared() < 1e-4f) away = new Vector3(0f, 0f, -1f);
        float a0 = MathF.Atan2(away.Z, away.X);
        // Round from straight away, both ways, to the first spot on the ground.
        for (int k = 0; k < 12; k++)
        {
            float a = a0 + (k % 2 == 0 ? 1 : -1) * ((k + 1) / 2) * (MathF.PI / 6f);
            var spot = centre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (radius + 1.5f);
            if (NavMesh.SamplePosition(spot, out var hit, 0.3f, NavMesh.AllAreas)) return new Vector3(spot.X, hit.position.Y, spot.Z);
        }
        return centre + Vector3.Normalize(away) * (radius + 1.5f);
    }

    private static void AddCrowd(List<GameObject> pool, Vector3 centre, float within, ref Vector3 sum, ref int n)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            var c = pool[i];
            if (c == null || !c.activeInHierarchy || Flat(c.transform.position - centre) > within) continue;
            sum += c.transform.position;
            n++;
        }
    }

    private float Air => _oxygen != null ? _oxygen.Share : 1f;

    private float HealthShare => _health != null && _health.maxHealth > 0 ? (float)_health.currentHealth / _health.maxHealth : 1f;

    // ---- fighting ----

    // Just outside the sphere, towards the creatures (or the next pad); a creature near enough is met, at the
    // weapon's reach for a melee weapon and a little inside its range for a gun.
    private void Hunt(Vector3 player)
    {
        var (centre, radius) = NearestBoughtSphere(player);
        var prey = NearestCreature(player, centre, radius + Leash);
        // A creature inside a sphere is out of reach: nothing fights in there.
        if (prey != null && InsideABoughtSphere(prey.transform.position, 0.8f)) prey = null;
        var weapon = _weapons != null ? _weapons.currentWeapon : null;
        if (prey != null)
        {
            float reach = weapon == null ? 1.5f : weapon.isRanged ? weapon.range * 0.7f : Math.Max(0.8f, weapon.range * 0.6f);
            if (OxygenHandler.PlayerInSphere)
            {
                // Nothing fights inside a sphere: out through the edge on the creature's side first.
                var side = prey.transform.position - centre;
                side.Y = 0f;
                if (side.LengthSquared() < 1e-4f) side = new Vector3(0f, 0f, 1f);
                Set(Goal.Hunt, centre + Vector3.Normalize(side) * (radius + HuntOut), null, 0.3f);
                return;
            }
            Set(Goal.Hunt, prey.transform.position, null, reach);
            return;
        }
        var towards = _huntTowards - centre;
        towards.Y = 0f;
        if (towards.LengthSquared() < 1e-4f) towards = new Vector3(0f, 0f, 1f);
        Set(Goal.Hunt, centre + Vector3.Normalize(towards) * (radius + HuntOut), null, 0.5f);
    }

    private static bool InsideABoughtSphere(Vector3 p, float margin)
    {
        var registry = SphereManager.Instance;
        if (registry == null) return false;
        foreach (var s in registry.sphereList)
        {
            if (s == null || s.state < 1 || s.sphere == null || !s.sphere.activeInHierarchy) continue;
            if (Flat(s.transform.position - p) < s.sphere.transform.lossyScale.X * 0.5f + margin) return true;
        }
        return false;
    }

    private GameObject NearestCreature(Vector3 player, Vector3 centre, float within)
    {
        GameObject best = null;
        float bestD = float.MaxValue;
        var pool = EnemyPool.instance;
        if (pool == null) return null;
        Consider(pool.flys, player, centre, within, ref best, ref bestD);
        Consider(pool.rats, player, centre, within, ref best, ref bestD);
        Consider(pool.wasps, player, centre, within, ref best, ref bestD);
        Consider(pool.spiders, player, centre, within, ref best, ref bestD);
        return best;
    }

    private static void Consider(List<GameObject> pool, Vector3 player, Vector3 centre, float within, ref GameObject best, ref float bestD)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            var c = pool[i];
            if (c == null || !c.activeInHierarchy) continue;
            var h = c.GetComponent<DamageHandler>();
            if (h == null || !h.IsAlive) continue;
            var p = c.transform.position;
            if (Flat(p - centre) > within || InsideABoughtSphere(p, 0.8f)) continue;
            float d = Flat(p - player);
            if (d < bestD)
            {
                bestD = d;
                best = c;
            }
        }
    }

    // ---- buying ----

    // A new sphere raises the weapon limit and with it the creatures' strength: the bot opens one only once it
    // carries the best weapon the present limit allows (or the stand cannot sell it one).
    private bool ReadyFor(SphereController sphere)
    {
        if (sphere.state > 0) return true;
        var data = SA.SaveData;
        // High limits take many purchases to reach; one below them is strong enough.
        if (data.gun >= data.weaponLimit || (data.weaponLimit >= 5 && data.gun >= data.weaponLimit - 1)) return true;
        return MergeSave.instance == null || _standPad == null || !_standPad.gameObject.activeInHierarchy;
    }

    // The bridge once the chain of spheres is done, or once its last sphere stands (nothing further to grow on the way).
    private bool WantsBridge(SphereController next)
    {
        if (_bridge == null || _bridge.bridgeOn || PadOf(_bridge) == null) return false;
        if (next == null) return true;
        var registry = SphereManager.Instance;
        return registry != null && registry.sphereList.Count > 0 && ReferenceEquals(next, registry.sphereList[^1]) && next.state >= 1;
    }

    // Weapons while merging could still make a better one than the one carried, and there is money for one more
    // (or a merge waiting); once more after each rise of the weapon limit or a gain worth the walk.
    private bool WantsWeapons(Vector3 player)
    {
        var save = MergeSave.instance;
        if (save == null || _standPad == null || !_standPad.gameObject.activeInHierarchy) return false;
        var data = SA.SaveData;
        int carried = data.gun;
        if (carried >= data.weaponLimit && !BetterInGrid(save, carried)) return false;
        bool room = save.mergeHandlers.Exists(h => h.weaponIndex < 0);
        bool canBuy = room && data.money >= save.Price;
        if (!canBuy && !BetterInGrid(save, carried) && !MergeWaiting(save, data.weaponLimit)) return false;
        if (_standMoney < 0) return true;
        if (data.weaponLimit > _standLimit) return true;
        // The walk to the stand costs time: the further it is, the more purchases the bot saves up for it.
        float trip = Flat(player - _standPad.transform.position);
        return data.money >= _standMoney + save.Price * (2f + trip / 25f);
    }

    private static bool BetterInGrid(MergeSave save, int carried) => save.mergeHandlers.Exists(h => h.weaponIndex > carried);

    private static bool MergeWaiting(MergeSave save, int limit)
    {
        var grid = save.mergeHandlers;
        for (int i = 0; i < grid.Count; i++)
        {
            int w = grid[i].weaponIndex;
            if (w < 0 || w >= limit) continue;
            for (int j = i + 1; j < grid.Count; j++)
                if (grid[j].weaponIndex == w) return true;
        }
        return false;
    }

    private bool Bought(FillAndDo pad, BridgeHandler bridge)
    {
        if (pad.isExpandZone && pad.sphereController != null) return pad.sphereController.state != _lastStage;
        if (pad.isBridge && bridge != null) return bridge.bridgeOn != _lastBridge;
        return false;
    }

    private void StepOff(Vector3 player, FillAndDo pad)
    {
        var c = pad != null && pad.sphereController != null ? pad.sphereController.transform.position : player;
        var at = pad != null ? pad.transform.position : player;
        var away = c - at;
        away.Y = 0f;
        if (away.LengthSquared() < 0.01f) away = new Vector3(0f, 0f, -1f);
        _stepOff = at + Vector3.Normalize(away) * 2.8f;
        Set(Goal.StepOff, _stepOff, null, 0.3f);
        _lastPad = null;
        _padWait = 0f;
    }

    private (Vector3 centre, float radius) NearestBoughtSphere(Vector3 player)
    {
        var best = (player, 0f);
        float d = float.MaxValue;
        var registry = SphereManager.Instance;
        if (registry == null) return best;
        foreach (var s in registry.sphereList)
        {
            if (s == null || s.state < 1 || s.sphere == null || !s.sphere.activeInHierarchy) continue;
            float r = s.sphere.transform.lossyScale.X * 0.5f;
            float e = Flat(s.transform.position - player) - r;
            if (e < d)
            {
                d = e;
                best = (s.transform.position, r);
            }
        }
        return best;
    }

    // A long way goes from sphere to sphere along the chain: inside them nothing bites and the oxygen refills.
    private void Go(Goal g, Vector3 player, Vector3 target, FillAndDo pad, float arrive)
    {
        var via = Via(player, target);
        if (Flat(via - target) < 0.01f) Set(g, target, pad, arrive);
        else Set(g, via, pad, 0.3f);
    }

    private static Vector3 Via(Vector3 player, Vector3 target)
    {
        var registry = SphereManager.Instance;
        if (registry == null) return target;
        var list = registry.sphereList;
        int from = NearestBoughtIndex(list, player), to = NearestBoughtIndex(list, target);
        if (from < 0 || to < 0 || from == to) return target;
        int step = Math.Sign(to - from);
        // Already well inside the next sphere on the way: the one after it.
        int next = from + step;
        if (!IsBought(list[next])) return target;
        return list[next].transform.position;
    }

    private static bool IsBought(SphereController s) => s != null && s.state >= 1 && s.sphere != null && s.sphere.activeInHierarchy;

    private static float RadiusOf(SphereController s) => s.sphere.transform.lossyScale.X * 0.5f;

    // The bought sphere whose edge is nearest (a point well inside one counts as in it).
    private static int NearestBoughtIndex(List<SphereController> list, Vector3 p)
    {
        int best = -1;
        float d = float.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!IsBought(s)) continue;
            float e = Flat(s.transform.position - p) - RadiusOf(s);
            if (e < -1f) return i;
            if (e < d)
            {
                d = e;
                best = i;
            }
        }
        return best;
    }

    private static int CreaturesWithin(Vector3 player, float within)
    {
        var pool = EnemyPool.instance;
        if (pool == null) return 0;
        return Count(pool.flys, player, within) + Count(pool.rats, player, within) + Count(pool.wasps, player, within) + Count(pool.spiders, player, within);
    }

    private static int Count(List<GameObject> pool, Vector3 player, float within)
    {
        int n = 0;
        for (int i = 0; i < pool.Count; i++)
        {
            var c = pool[i];
            if (c == null || !c.activeInHierarchy || Flat(c.transform.position - player) > within) continue;
            var h = c.GetComponent<DamageHandler>();
            if (h != null && h.IsAlive) n++;
        }
        return n;
    }

    private void Set(Goal g, Vector3 target, FillAndDo pad, float arrive)
    {
        Current = g;
        Target = target;
        Pad = pad;
        Arrive = arrive;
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

    private FillAndDo PadOf(BridgeHandler b) =>
        b != null && ReferenceEquals(b, _bridge) && _bridgePad != null && _bridgePad.gameObject.activeInHierarchy ? _bridgePad : null;

    private SphereManager _level;
    private BridgeHandler _bridge;
    private FillAndDo _bridgePad, _standPad;
    private OxygenManager _oxygen;
    private float _oxygenSeconds = 10f;
    private DamageHandler _health;
    private WeaponController _weapons;
    private Vector3 _huntTowards;

    // The level's pieces, found once per level (a new registry means a new level).
    private void Look()
    {
        var registry = SphereManager.Instance;
        if (ReferenceEquals(registry, _level) && _oxygen != null) return;
        _level = registry;
        _bridge = GameObject.FindObjectOfType<BridgeHandler>();
        _bridgePad = _standPad = null;
        foreach (var p in GameObject.FindObjectsOfType<FillAndDo>(true))
        {
            if (p.isBridge && p.bridgeHandler == _bridge) _bridgePad = p;
            if (p.isWeaponStand) _standPad = p;
        }
        _oxygen = GameObject.FindObjectOfType<OxygenManager>();
        if (_oxygen != null) _oxygenSeconds = _oxygen.oxygenTime;
        var player = PlayerScript.Instance;
        _health = player != null ? player.GetComponent<DamageHandler>() : null;
        _weapons = player != null ? player.GetComponent<WeaponController>() : null;
        // Creatures come from the spawn points; wait for them on that side.
        var spawner = GameObject.FindObjectOfType<EnemySpawner>();
        _huntTowards = Vector3.Zero;
        if (spawner != null && spawner.spawnPoints.Count > 0)
        {
            foreach (var t in spawner.spawnPoints) _huntTowards += t.position;
            _huntTowards /= spawner.spawnPoints.Count;
        }
        else if (_bridgePad != null) _huntTowards = _bridgePad.transform.position;
        Reset();
    }

    private static float Flat(Vector3 d) => new Vector2(d.X, d.Z).Length();
}
