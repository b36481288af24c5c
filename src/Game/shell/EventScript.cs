/*
 * Offers static calls for level and custom events, backed by one live component that holds the
 * level clock. LevelStart restarts the clock, and LevelEnd with a payload stops it and adds the
 * seconds. Calls with a payload reach the social SDK, while those with only a name just go to the
 * log. With no live component, events still go out but the time reads 0.
 */
using System.Globalization;
using System.Text;

namespace StandardAssets;

/// <summary>
/// The analytics facade: level start and end with their payloads, custom events, and the level clock (real
/// time). Events go to the social SDK as app events and, while <see cref="debug"/> is on, to the engine log.
/// </summary>
public class EventScript : Behaviour
{
    public static bool debug = true;
    public static EventScript eventScript;

    private bool _startCountLevelTime;
    public float _levelTime;

    public override void Awake()
    {
        // A later duplicate switches itself off, so the first instance keeps the clock and the
        // scene hook.
        if (eventScript != null && !ReferenceEquals(eventScript, this))
        {
            enabled = false;
            return;
        }
        eventScript = this;
        ShellHooks.NextScene = NextScene;
    }

    public override void LateUpdate()
    {
        if (_startCountLevelTime) _levelTime += Time.unscaledDeltaTime;
    }

    public static void LevelStart(OrderedDictionary<string, object> infos)
    {
        SendLevelStart(infos);
        DebugValues("level_start", infos);
        StartCountLevelTime(true);
    }

    public static void LevelStart(string eventName)
    {
        SendLevelStart(eventName);
        DebugValues(eventName, null);
        StartCountLevelTime(true);
    }

    public static void LevelEnd(OrderedDictionary<string, object> infos)
    {
        // The clock stops before sending, so the payload can carry the time. It is cut to whole
        // seconds (42.9 gives 42) and written into the caller's own dictionary, which therefore
        // must not be null.
        float t = StartCountLevelTime(false);
        infos["time"] = (int)t;
        // Only the exact text "win" counts as completed; a missing or null result goes the failed
        // way. Both send "levelFinish", so the payload's result is what tells them apart.
        if (infos.TryGetValue("result", out var r) && r?.ToString() == "win") SendLevelCompleted(infos);
        else SendLevelFailed(infos);
        DebugValues("level_finish", infos);
    }

    public static void LevelEnd(int level, bool win)
    {
        // The level is padded to four digits: level 7 won gives "levelComplete_0007".
        string name = (win ? "levelComplete_" : "levelFail_") + level.ToString("0000", CultureInfo.InvariantCulture);
        if (win) SendLevelCompleted(name);
        else SendLevelFailed(name);
        DebugValues(name, null);
    }

    public static void CustomEvent(string eventName, OrderedDictionary<string, object> infos)
    {
        SendCustomEvent(eventName, infos);
        DebugValues(eventName, infos);
    }

    public static void CustomEvent(string eventName) => DebugValues(eventName, null);

    /// <summary>Empties the level events before a scene change.</summary>
    public static void NextScene() => SA.ClearLevelEvents();

    public static void LoadSceneFinished() { }
    public static void ShowBanner() { }
    public static void HideBanner() { }

    private static void SendLevelStart(OrderedDictionary<string, object> infos) => SocialSdk.LogAppEvent("levelStart", null, infos);
    private static void SendLevelCompleted(OrderedDictionary<string, object> infos) => SocialSdk.LogAppEvent("levelFinish", null, infos);
    private static void SendLevelFailed(OrderedDictionary<string, object> infos) => SocialSdk.LogAppEvent("levelFinish", null, infos);
    private static void SendCustomEvent(string eventName, OrderedDictionary<string, object> infos) => SocialSdk.LogAppEvent(eventName, null, infos);
    private static void SendLevelStart(string eventName) { }
    private static void SendLevelCompleted(string eventName) { }
    private static void SendLevelFailed(string eventName) { }

    private static void DebugValues(string message, OrderedDictionary<string, object> parameters)
    {
        if (!debug) return;
        var sb = new StringBuilder(message).Append('\n');
        // Null parameters leave just the event name; the invariant culture keeps decimal points
        // the same on every system.
        if (parameters != null)
            foreach (var kv in parameters)
                sb.Append(kv.Key).Append(" = ").Append(Convert.ToString(kv.Value, CultureInfo.InvariantCulture)).Append('\n');
        Debug.Log(sb.ToString());
    }

    private static float StartCountLevelTime(bool start)
    {
        var e = eventScript;
        if (e == null) return 0f;
        // Only a start zeroes the time; a stop keeps it, so the value returned is the length of
        // the level.
        if (start) e._levelTime = 0f;
        e._startCountLevelTime = start;
        return e._levelTime;
    }

    internal static void ClearStatics()
    {
        debug = true;
        eventScript = null;
    }
}
