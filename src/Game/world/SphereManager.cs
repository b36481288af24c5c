/// <summary>
/// The level's sphere registry: restores every sphere's stage from the save record at level start, puts the
/// player at the last bought sphere, and writes all stages back at every purchase. Its event tells the expand
/// pads to redraw their fill from the shared credit.
/// </summary>
public class SphereManager : Behaviour
{
    public List<SphereController> sphereList = new();
    public List<int> sphereInt = new();

    public static event Action notBought;

    public static SphereManager Instance;

    public override void Awake() => Instance = this;

    public override void Start()
    {
        Load();
        SphereController.OnBuy += Save;
    }

    public override void OnDestroy()
    {
        SphereController.OnBuy -= Save;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void InvokeAction() => notBought?.Invoke();

    private void Load()
    {
        var saved = SA.SaveData.SphereSlots;
        if (saved == null) return;
        sphereInt = saved;
        // A shorter list (an older save, or a level that gained a sphere) reads as "not bought" for the rest;
        // stages outside 0..maxState are clamped, as no sphere can show them.
        if (saved.Count < sphereList.Count)
            Debug.LogWarning("SphereManager: the saved sphere stages hold " + saved.Count + " entries for " + sphereList.Count + " spheres; the missing ones count as not bought.", this);
        for (int i = 0; i < sphereList.Count; i++)
        {
            int stage = i < saved.Count ? saved[i] : 0;
            int max = sphereList[i].maxState;
            if (stage < 0 || stage > max)
            {
                Debug.LogWarning("SphereManager: saved stage " + stage + " of sphere " + i + " is outside 0.." + max + "; clamped.", this);
                stage = Math.Clamp(stage, 0, max);
                if (i < saved.Count) saved[i] = stage;
            }
            sphereList[i].SetState(stage);
        }
        for (int i = sphereList.Count - 1; i >= 0; i--)
        {
            int stage = i < saved.Count ? saved[i] : 0;
            if (stage < 1) continue;
            var player = GameManager.instance?.player;
            var at = sphereList[i].spawnPos;
            if (player != null && at != null) player.transform.position = at.transform.position;
            break;
        }
    }

    private void Save()
    {
        sphereInt.Clear();
        for (int i = 0; i < sphereList.Count; i++) sphereInt.Add(sphereList[i].state);
        SA.SaveData.SphereSlots = sphereInt;
        SA.Save();
    }

    internal static void ClearStatics()
    {
        notBought = null;
        Instance = null;
    }
}
