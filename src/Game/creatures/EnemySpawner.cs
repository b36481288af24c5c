/// <summary>
/// Brings creatures into the level while the player is outside the life spheres: one every
/// <see cref="spawnTime"/> seconds, one at once whenever none is counted, at most 13 counted at a time, in waves of
/// <see cref="enemyWave"/> + 1 followed by a pause of <see cref="cdTime"/> seconds. The kind follows the player's
/// weapon limit; the place is the navigation mesh near a random spawn point.
/// </summary>
public class EnemySpawner : Behaviour
{
    /// <summary>Creatures counted beyond this number stop the spawning until one dies.</summary>
    public const int MaxCounted = 12;

    public List<Transform> spawnPoints = new();
    public Creature rat;
    public Creature fly;
    public Creature wasp;
    public Creature spider;
    private bool inSphere = true;
    public float spawnTime = 3f;
    private Vector3 result;
    private int enemyCount;
    private bool canSpawn;
    private int totalEnemyCount;
    public int enemyWave = 10;
    public int cdTime = 5;

    // The wave pause runs as a clock of its own rather than a routine, so a wave costs no allocation.
    private float _cooldownLeft;
    private bool _coolingDown;

    private Action _onEnter, _onExit, _onDied;

    /// <summary>Creatures counted as alive.</summary>
    public int EnemyCount => enemyCount;

    /// <summary>Spawning is allowed (false during a wave pause and before the level's first sphere entry).</summary>
    public bool CanSpawn => canSpawn;

    /// <summary>Spawns since the last wave pause.</summary>
    public int TotalEnemyCount => totalEnemyCount;

    /// <summary>The last valid spawn position.</summary>
    public Vector3 LastPosition => result;

    public override void Awake()
    {
        _onEnter = OnEnterSphere;
        _onExit = OnExitSphere;
        _onDied = OnEnemyDied;
        _countdowns.Add(new EnemySpawnerCountdown(this));
    }

    public override void OnEnable()
    {
        OxygenHandler.OnEnterSphere += _onEnter;
        OxygenHandler.OnExitSphere += _onExit;
        DamageHandler.enemyDied += _onDied;
    }

    public override void OnDisable()
    {
        OxygenHandler.OnEnterSphere -= _onEnter;
        OxygenHandler.OnExitSphere -= _onExit;
        DamageHandler.enemyDied -= _onDied;
    }

    public override void Update()
    {
        if (!_coolingDown) return;
        _cooldownLeft -= Time.deltaTime;
        if (_cooldownLeft > 0f) return;
        _coolingDown = false;
        canSpawn = true;
    }

    // Every death in the level counts, whichever spawner made the creature: the event names no sender.
    public void OnEnemyDied() => enemyCount -= 1;

    public void OnExitSphere()
    {
        inSphere = false;
        if (enemyCount == 0) SpawnRandom();
        if (SA.SaveData.weaponLimit > 3) spawnTime = 1f;
        StartCountdown();
    }

    public void OnEnterSphere()
    {
        inSphere = true;
        canSpawn = true;
    }

    // A countdown starts at every exit from a sphere; a quick exit, entry and exit can leave two running at once,
    // each spawning. Finished ones are started again, so leaving a sphere allocates nothing.
    private readonly List<EnemySpawnerCountdown> _countdowns = new(2);

    private void StartCountdown()
    {
        EnemySpawnerCountdown free = null;
        foreach (var c in _countdowns)
            if (!c.IsRunning)
            {
                free = c;
                break;
            }
        if (free == null)
        {
            free = new EnemySpawnerCountdown(this);
            _countdowns.Add(free);
        }
        StartRoutine(free);
    }

    /// <summary>While the player is outside: a spawn every <see cref="spawnTime"/> seconds, and one at once whenever
    /// none is counted, one step a frame.</summary>
    private sealed class EnemySpawnerCountdown : ReusableRoutine
    {
        private readonly EnemySpawner _s;
        private float _elapsed;
        private bool _counting;

        public EnemySpawnerCountdown(EnemySpawner spawner) => _s = spawner;

        public override void Reset() => _counting = false;

        public override bool MoveNext()
        {
            while (true)
            {
                if (!_counting)
                {
                    if (_s.inSphere) return false;
                    _elapsed = 0f;
                    _counting = true;
                }
                if (_elapsed < _s.spawnTime && !_s.inSphere)
                {
                    _elapsed += Time.deltaTime;
                    if (_s.enemyCount == 0)
                    {
                        _s.SpawnRandom();
                        _elapsed = 0f;
                    }
                    return true;
                }
                _counting = false;
                if (!_s.inSphere) _s.SpawnRandom();
            }
        }
    }

    private void SpawnRandom()
    {
        if (!canSpawn) return;
        if (enemyCount > MaxCounted) return;
        enemyCount += 1;
        totalEnemyCount += 1;
        if (totalEnemyCount > enemyWave) CooldownTime();

        var kind = ChooseKind(SA.SaveData.weaponLimit);
        if (kind == spider) SpawnSpider();
        else if (kind == wasp) SpawnWasp();
        else if (kind == rat) SpawnRat();
        else SpawnFly();
    }

    /// <summary>The kind of the next spawn: flies up to limit 2, spiders at 3; from 4 on 20 % spiders, 20 % wasps
    /// and the rest flies, from 6 on shared evenly with rats.</summary>
    internal Creature ChooseKind(int weaponLimit)
    {
        if (weaponLimit <= 2) return fly;
        if (weaponLimit == 3) return spider;
        int r = Random.Range(0, 10);
        if (r <= 1) return spider;
        if (r <= 3) return wasp;
        if (weaponLimit <= 5) return fly;
        return r <= 6 ? fly : rat;
    }

    private void CooldownTime()
    {
        canSpawn = false;
        totalEnemyCount = 0;
        _cooldownLeft = cdTime;
        _coolingDown = true;
    }

    private void SpawnRat() => EnemyPool.instance.SpawnThis(rat, RandomPosVec3());

    private void SpawnFly() => EnemyPool.instance.SpawnThis(fly, RandomPosVec3());

    private void SpawnWasp() => EnemyPool.instance.SpawnThis(wasp, RandomPosVec3());

    private void SpawnSpider() => EnemyPool.instance.SpawnThis(spider, RandomPosVec3());

    /// <summary>The navigation mesh's nearest point within 20 m of a random spawn point, or the last one found
    /// (the origin before the first) when the mesh is out of reach.</summary>
    public Vector3 RandomPosVec3()
    {
        var point = spawnPoints[Random.Range(0, spawnPoints.Count)];
        if (NavMesh.SamplePosition(point.position, out var hit, 20f, NavMesh.AllAreas))
        {
            result = hit.position;
            return result;
        }
        return result;
    }

    public Transform getRandomPos() => spawnPoints[Random.Range(0, spawnPoints.Count)];
}
