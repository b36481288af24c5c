/// <summary>
/// Watches a run from outside, frame by frame, and adds up what each level cost: it reads the save record and the
/// creatures, and changes nothing.
/// </summary>
public sealed class BalanceProbe
{
    private readonly List<LevelFigures> _levels = new();
    private readonly HashSet<DamageHandler> _dead = new();
    private readonly List<DamageHandler> _scan = new();
    private LevelFigures _current;
    private int _lastLevel = -1, _lastMoney;
    private bool _wasGame;

    public IReadOnlyList<LevelFigures> Levels => _levels;

    /// <summary>The level being played now, or null before the first one starts.</summary>
    public LevelFigures Current => _current;

    /// <summary>Call after every frame.</summary>
    public void Sample()
    {
        var d = SA.SaveData;
        if (d == null) return;
        if (_current == null || d.level != _lastLevel)
        {
            // A win raises the level and clears the run's progress in the same frame: that money is not spent.
            if (_current != null) _current.Won = d.level > _lastLevel;
            _current = new LevelFigures { Level = d.level + 1 };
            _levels.Add(_current);
            _lastLevel = d.level;
            _lastMoney = d.money;
            _wasGame = SA.IsGame;
            return;
        }
        var c = _current;
        if (SA.IsGame)
        {
            c.Seconds += Time.deltaTime;
            int delta = d.money - _lastMoney;
            if (delta > 0) c.GoldEarned += delta;
            else c.GoldSpent -= delta;
            int spheres = 0, stages = 0;
            if (d.SphereSlots != null)
                foreach (int s in d.SphereSlots)
                {
                    if (s > 0) spheres++;
                    stages += Math.Max(0, s);
                }
            c.Spheres = spheres;
            c.Stages = stages;
            c.WeaponLimit = Math.Max(c.WeaponLimit, d.weaponLimit);
            c.BestWeapon = Math.Max(c.BestWeapon, d.gun);
        }
        else if (_wasGame) c.Deaths++;
        _wasGame = SA.IsGame;
        _lastMoney = d.money;
        CountKills(c);
    }

    // A creature counts once when it falls; its pool revives it later as a new one.
    private void CountKills(LevelFigures c)
    {
        _scan.Clear();
        foreach (var h in GameObject.FindObjectsOfType<DamageHandler>(true))
            if (!h.isPlayer) _scan.Add(h);
        foreach (var h in _scan)
        {
            if (h.IsAlive)
            {
                _dead.Remove(h);
                continue;
            }
            if (!_dead.Add(h)) continue;
            string kind = KindOf(h);
            c.Kills[kind] = c.Kills.TryGetValue(kind, out int n) ? n + 1 : 1;
        }
        _dead.RemoveWhere(h => h == null);
    }

    private static string KindOf(DamageHandler h)
    {
        var record = h.GetComponent<CreatureHandler>()?.creature;
        if (record != null && !string.IsNullOrEmpty(record.creatureName)) return record.creatureName.ToLowerInvariant();
        return h.gameObject.name.ToLowerInvariant();
    }
}
