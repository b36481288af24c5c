/// <summary>Behaviours that listen to static events keep hearing them after being switched off and on again (as a
/// pool does), hear each raise once, and stop hearing them while off.</summary>
[Collection("Engine")]
public sealed class StaticEventListenerTests : IDisposable
{
    private readonly ShellFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// "none" is the control case, where the listener has only its first subscription.
    /// </summary>
    public static TheoryData<string> Cycles => new() { "none", "component", "object", "both twice" };

    /// <summary>
    /// "both twice" matches all three conditions, so it switches the component, then the object,
    /// then the component again. A listener that subscribes on each enable without unsubscribing on
    /// disable would then hear one raise several times.
    /// </summary>
    private static void Cycle(Behaviour b, string how)
    {
        if (how is "component" or "both twice") { b.enabled = false; b.enabled = true; }
        if (how is "object" or "both twice") { b.gameObject.SetActive(false); b.gameObject.SetActive(true); }
        if (how == "both twice") { b.enabled = false; b.enabled = true; }
    }

    [Theory]
    [MemberData(nameof(Cycles))]
    public void OxygenHandler_HearsTheLevelStartOnce_AfterAnyDisableAndEnable(string how)
    {
        var handler = new GameObject("Player").AddComponent<OxygenHandler>();
        // One frame runs before the cycle, so the handler is switched off and on after it has
        // started up, as a pooled object would be.
        Engine.Step(1f / 60f);
        Cycle(handler, how);
        int enters = 0;
        // The counter listens to the handler's own event rather than to the level start, so it
        // counts how often the handler reacted.
        OxygenHandler.OnEnterSphere += () => enters++;

        SA.StartGame(false);
        Assert.Equal(1, enters);

        // A disabled handler must miss the second start, so the count stays at 1.
        handler.enabled = false;
        SA.StartGame(false);
        Assert.Equal(1, enters);
    }

    [Theory]
    [MemberData(nameof(Cycles))]
    public void GameManager_ReportsEachLevelStartOnce_AfterAnyDisableAndEnable(string how)
    {
        new GameObject("Events").AddComponent<EventScript>();
        var gm = new GameObject("Managers").AddComponent<GameManager>();
        Engine.Step(1f / 60f);
        Cycle(gm, how);
        // The count is taken after setup and cycling, so only the starts raised below are
        // measured.
        int before = SA.SaveData.levelStarts;

        SA.StartGame(false);
        Assert.Equal(before + 1, SA.SaveData.levelStarts);

        // DestroyImmediate acts without waiting for a frame, so the next start is raised with the
        // manager already gone. A subscription left on the static event would raise the count
        // again.
        EngineObject.DestroyImmediate(gm.gameObject);
        SA.StartGame(false);
        Assert.Equal(before + 1, SA.SaveData.levelStarts);
    }
}
