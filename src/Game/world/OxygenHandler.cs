/// <summary>
/// On the player: tells the game whether the player stands inside a life sphere. Contacts with "LifeSphere"
/// triggers raise the two static events, and the level's start raises an entry, because every level starts in a
/// sphere. The last state raised is kept, so a listener that joins late (a pooled creature enabled again) can ask.
/// </summary>
public class OxygenHandler : Behaviour
{
    public static event Action OnEnterSphere;
    public static event Action OnExitSphere;

    /// <summary>Shown while the player is outside every sphere, hidden inside.</summary>
    public GameObject mask;

    /// <summary>The state of the last event raised: true after an entry, false after an exit (false before any).</summary>
    public static bool PlayerInSphere { get; private set; }

    // A new player is a new level: nothing has been raised for it yet.
    public override void Awake() => PlayerInSphere = false;

    // From enable to disable: a handler switched off and on again still hears the next level start.
    public override void OnEnable() => SA.onStart += OnStart;

    public override void OnDisable() => SA.onStart -= OnStart;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("LifeSphere")) return;
        if (mask != null) mask.SetActive(false);
        RaiseEnter();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("LifeSphere")) return;
        if (mask != null) mask.SetActive(true);
        RaiseExit();
    }

    public void OnStart() => RaiseEnter();

    private static void RaiseEnter()
    {
        PlayerInSphere = true;
        OnEnterSphere?.Invoke();
    }

    private static void RaiseExit()
    {
        PlayerInSphere = false;
        OnExitSphere?.Invoke();
    }

    internal static void ClearStatics()
    {
        OnEnterSphere = null;
        OnExitSphere = null;
        PlayerInSphere = false;
    }
}
