/// <summary>
/// Keeps a pool of creature objects per kind and places one at a position with a level taken from the player's
/// progress: above weapon limit 2 from the limit, else from the carried weapon, with 70 % of that base, 20 % one
/// below and 10 % one above. Pools grow on demand and never shrink.
/// <para>The start creatures are made <see cref="fillPerFrame"/> a frame from the scene's first frame on, behind its
/// fade from black, so no one frame pays for all of them; the first spawn makes whatever is still missing first, so
/// the pools then hold exactly what they would have held had they been filled at once.</para>
/// </summary>
public class EnemyPool : Behaviour
{
    public int spawnCount = 5;
    public Creature rat;
    public List<GameObject> rats = new();
    public Creature fly;
    public List<GameObject> flys = new();
    public Creature wasp;
    public List<GameObject> wasps = new();
    public Creature spider;
    public List<GameObject> spiders = new();
    /// <summary>Start creatures made a frame while the pool fills; 0 makes them all in the first frame.</summary>
    public int fillPerFrame;
    private bool found;
    private int made;
    private int _startFrame;
    public static EnemyPool instance;

    /// <summary>True once every kind holds its <see cref="spawnCount"/> start creatures.</summary>
    public bool IsFilled => made >= 4 * spawnCount;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public override void Start()
    {
        _startFrame = Time.frameCount;
        if (fillPerFrame <= 0) Fill();
    }

    // The filling begins the frame after Start: the scene's first frame has its starts and first physics to do.
    public override void Update()
    {
        if (!IsFilled && Time.frameCount > _startFrame) Fill(fillPerFrame);
    }

    /// <summary>Makes up to <paramref name="count"/> of the start creatures still missing (all by default), in the
    /// order rat, fly, wasp, spider, round after round.</summary>
    public void Fill(int count = int.MaxValue)
    {
        int total = 4 * spawnCount;
        for (; made < total && count > 0; count--)
        {
            switch (made++ % 4)
            {
                case 0: Add(rat, rats); break;
                case 1: Add(fly, flys); break;
                case 2: Add(wasp, wasps); break;
                default: Add(spider, spiders); break;
            }
        }
    }

    private GameObject Add(Creature kind, List<GameObject> list)
    {
        if (kind == null) return null;
        var go = Instantiate(kind.modelPrefab, transform);
        go.SetActive(false);
        ParticleSystem.Prepare(go);
        Physics.Prepare(go);
        list.Add(go);
        // Every pooled creature may be dying at once, so a new high of deaths builds no tween objects.
        Tweens.Reserve(DamageHandler.DeathTweens * (rats.Count + flys.Count + wasps.Count + spiders.Count));
        return go;
    }

    /// <summary>Places one creature of that kind at <paramref name="spawnPos"/>; any other record places nothing.</summary>
    public void SpawnThis(Creature creature, Vector3 spawnPos)
    {
        if (!IsFilled) Fill();
        found = false;
        List<GameObject> list;
        if (creature == rat) list = rats;
        else if (creature == fly) list = flys;
        else if (creature == wasp) list = wasps;
        else if (creature == spider) list = spiders;
        else return;
        if (creature == null) return;

        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].activeInHierarchy) continue;
            found = true;
            SpawnAt(list[i], spawnPos);
            break;
        }
        if (!found) SpawnAt(Add(creature, list), spawnPos);
    }

    private void SpawnAt(GameObject go, Vector3 spawnPos)
    {
        var handler = go.GetComponent<CreatureHandler>();
        go.transform.position = spawnPos + new Vector3(0f, handler != null ? handler.hoverHeight : 0f, 0f);
        go.GetComponent<AIController>()?.ResetGameObject();
        SetLevel(go);
        go.SetActive(true);
    }

    private static void SetLevel(GameObject go)
    {
        var handler = go.GetComponent<CreatureHandler>();
        var save = SA.SaveData;
        int baseLevel;
        if (save.weaponLimit > 2) baseLevel = save.weaponLimit;
        else if (save.gun >= 1) baseLevel = save.gun;
        else
        {
            handler.ResetEnemy(0, 0, 1);
            return;
        }
        int r = Random.Range(0, 10);
        int b = r <= 6 ? baseLevel : r <= 8 ? baseLevel - 1 : baseLevel + 1;
        handler.ResetEnemy(20 * b, 5 * b, b + 1);
    }

    internal static void ClearStatics() => instance = null;
}
