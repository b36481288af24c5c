/// <summary>Play time since the last sphere purchase, carried across scenes and runs in the save record.</summary>
public class TimeManager : Behaviour
{
    public static TimeManager instance;
    public float timer;

    public override void Awake() => instance = this;

    public override void Start() => timer = SA.SaveData.time;

    public override void Update() => timer += Time.deltaTime;

    public void ResetTimer()
    {
        timer = 0f;
        SA.SaveData.time = 0f;
        SA.Save();
    }

    public override void OnDisable() => Store();

    public override void OnApplicationQuit() => Store();

    private void Store()
    {
        if (SA.SaveData == null) return;
        SA.SaveData.time = timer;
        SA.Save();
    }

    internal static void ClearStatics() => instance = null;
}
