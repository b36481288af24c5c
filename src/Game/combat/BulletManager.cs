/// <summary>
/// Keeps the projectiles: one pool per projectile template, filled before the first frame and grown on demand, so
/// firing creates nothing once the pools are large enough.
/// </summary>
public class BulletManager : Behaviour
{
    public Prefab bullet1;
    public Prefab bullet2;
    public Prefab bullet3;
    public Prefab bullet4;
    public List<GameObject> bullet1List = new();
    public List<GameObject> bullet2List = new();
    public List<GameObject> bullet3List = new();
    public List<GameObject> bullet4List = new();
    public int spawnCount;
    public static BulletManager instance;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // Made active, so each one's Start runs now; having no target, each puts itself away there.
    public override void Start()
    {
        for (int k = 0; k < spawnCount; k++)
        {
            bullet1List.Add(Instantiate(bullet1, transform));
            bullet2List.Add(Instantiate(bullet2, transform));
            bullet3List.Add(Instantiate(bullet3, transform));
            bullet4List.Add(Instantiate(bullet4, transform));
        }
        Invoke(nameof(PreparePooled), 0f);
    }

    // Once the projectiles have put themselves away, their bodies and effects are made, parked, so that a
    // projectile's first launch in the middle of a fight builds nothing.
    public void PreparePooled()
    {
        Prepare(bullet1List);
        Prepare(bullet2List);
        Prepare(bullet3List);
        Prepare(bullet4List);
    }

    private static void Prepare(List<GameObject> pool)
    {
        foreach (var go in pool)
        {
            if (go.activeSelf) continue;
            ParticleSystem.Prepare(go);
            Physics.Prepare(go);
        }
    }

    /// <summary>Launches one projectile of the pool that belongs to <paramref name="bullet"/> (any template that is
    /// not one of the first three uses the fourth pool).</summary>
    public void SpawnBullet(Prefab bullet, Vector3 spawnPos, float damage, Transform enemy, bool isPlayer)
    {
        List<GameObject> pool;
        Prefab template;
        if (bullet == bullet1) { pool = bullet1List; template = bullet1; }
        else if (bullet == bullet2) { pool = bullet2List; template = bullet2; }
        else if (bullet == bullet3) { pool = bullet3List; template = bullet3; }
        else { pool = bullet4List; template = bullet4; }

        var go = GetEmpty(pool);
        if (go == null)
        {
            go = Instantiate(template, transform);
            pool.Add(go);
        }
        go.transform.position = spawnPos;
        go.GetComponent<Bullet>().SetBullet(damage, enemy, isPlayer);
        go.SetActive(true);
    }

    private static GameObject GetEmpty(List<GameObject> pool)
    {
        for (int k = 0; k < pool.Count; k++)
            if (!pool[k].activeInHierarchy) return pool[k];
        return null;
    }

    internal static void ClearStatics() => instance = null;
}
