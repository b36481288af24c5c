/// <summary>
/// The pool of gold drops, reused in a ring: each drop takes the next entry, even one whose coins are still out.
/// The drops are made <see cref="fillPerFrame"/> a frame from the scene's first frame on; the first drop shown makes
/// whatever is still missing first, so the ring is the same as one made at once.
/// </summary>
public class GoldManager : Behaviour
{
    public Prefab goldPrefab;
    public List<GameObject> goldList = new();
    public int spawnCount = 10;

    /// <summary>Drops made a frame while the pool fills; 0 makes them all in the first frame.</summary>
    public int fillPerFrame;
    private int usedGold;
    private int _startFrame;
    public static GoldManager instance;

    /// <summary>True once the ring holds its <see cref="spawnCount"/> drops.</summary>
    public bool IsFilled => goldList.Count >= spawnCount;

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

    /// <summary>Makes up to <paramref name="count"/> of the drops still missing (all by default).</summary>
    public void Fill(int count = int.MaxValue)
    {
        for (; goldList.Count < spawnCount && count > 0; count--)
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
        if (!IsFilled) Fill();
        if (goldList.Count == 0) return;
        var entry = goldList[usedGold % goldList.Count];
        entry.transform.position = spawnPos.position;
        entry.GetComponent<GoldObject>().goldAmount = goldAmount;
        entry.SetActive(true);
        usedGold += 1;
    }

    internal static void ClearStatics() => instance = null;
}
