/*
 * Polls reachability and turns it into two events. While online, onConnection fires every frame
 * and the offline count is held at zero; while offline, each full showInSeconds fires
 * onNoConnection.
 */
namespace StandardAssets;

/// <summary>Watches internet reachability every frame; raises its events while online and after long offline spells.</summary>
public class ConnectionChecker : Behaviour
{
    public static ConnectionChecker instance;
    private bool connection;
    public int showInSeconds = 30;
    public UIEvent onConnection = new();
    public UIEvent onNoConnection = new();
    private float t;

    public override void Awake() => instance = this;

    public override void Update()
    {
        CheckConnection();
        if (connection)
        {
            t = 0f;
            Connection();
            return;
        }
        // Scaled time: at a time scale of zero the offline count stands still.
        t += Time.deltaTime;
        if (t >= showInSeconds)
        {
            // Restarting the count makes the event repeat, at about 30, 60 and 90 seconds with the
            // default.
            t = 0f;
            NoConnection();
        }
    }

    public void CheckConnection() => connection = Application.internetReachability != NetworkReachability.NotReachable;

    public void NoConnection()
    {
        if (!connection) onNoConnection.Invoke();
    }

    public void Connection()
    {
        if (connection) onConnection.Invoke();
    }

    /// <summary>Seconds offline since the last reset.</summary>
    public float OfflineSeconds => t;

    internal static void ClearStatics() => instance = null;
}
