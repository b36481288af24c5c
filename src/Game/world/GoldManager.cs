/// <summary>
/// The pool of gold drops, made before the first frame and reused in a ring: each drop takes the next entry, even
/// one whose coins are still out.
/// </summary>
public class GoldManager : Behaviour
{
    public Prefab goldPrefab;
    public List<GameObject> goldList = new();
    public int spawnCount = 10;
    private int usedGold;
    public static GoldManager instance;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public override void Start()
    {
        for (int i = 0; i < spawnCount; i++)
        {
            var drop = Instantiate(goldPrefab, transform);
            ParticleSystem.Prepare(drop);
            Physics.Prepare(drop);
            goldList.Add(drop);
        }
    }

    /// <summary>Shows one drop worth <paramref name="goldAmount"/> where <paramref name="spawnPos"/> stands.</summary>
    public void SpawnGold(int goldAmount, Transform spawnPos)
    {
        if (goldList.Count == 0) return;
        var entry = goldList[usedGold % goldList.Count];
        entry.transform.position = spawnPos.position;
        entry.GetComponent<GoldObject>().goldAmount = goldAmount;
        entry.SetActive(true);
        usedGold += 1;
    }

    internal static void ClearStatics() => instance = null;
}
