/// <summary>The per-scene manager of a level.</summary>
public class GameManager : Behaviour
{
    public static GameManager instance;

    /// <summary>The haptic throttle: a haptic may play now. False at process start; kept across scene loads.</summary>
    public static bool canPlayHaptic;

    private float hapticTime;

    public override void Awake() => instance = this;

    public override void Update()
    {
        if (canPlayHaptic) return;
        hapticTime += Time.deltaTime;
        if (hapticTime >= 0.1f)
        {
            canPlayHaptic = true;
            hapticTime = 0f;
        }
    }

    internal static void ClearStatics()
    {
        instance = null;
        canPlayHaptic = false;
    }
}
