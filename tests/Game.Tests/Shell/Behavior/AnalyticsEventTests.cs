/*
 * Drives the analytics facade and the reachability watcher frame by frame through Engine.Step, and
 * checks what each leaves behind. The first class calls EventScript's static methods, then reads
 * two separate outputs: the JSON lines of EventFile for what was sent, and the Info entries of
 * Debug for what was printed. The second class swaps the platform's reachability for a field and
 * collects the watcher's events in a list and a counter. Both depend on engine-wide statics, so
 * each test builds its own fixture and disposes it afterwards, and the shared collection keeps the
 * classes from running in parallel.
 */
using System.Text.Json;

/// <summary>The analytics facade: level clock, payloads sent as app events, and the debug print.</summary>
[Collection("Engine")]
public sealed class AnalyticsEventTests : IDisposable
{
    private readonly ShellFixture _f = new();

    public AnalyticsEventTests() => new GameObject("Events").AddComponent<EventScript>();

    public void Dispose() => _f.Dispose();

    private static OrderedDictionary<string, object> Payload(string result) => new()
    {
        ["level_number"] = 7,
        ["result"] = result,
        ["level_type"] = "normal",
    };

    /// <summary>
    /// The clone is needed because the JsonDocument is disposed on return, and an element still
    /// tied to it could no longer be read.
    /// </summary>
    private static JsonElement Line(int index)
    {
        using var doc = JsonDocument.Parse(EventFile.Lines[index]);
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// Evaluated afresh on each enumeration, so a call made late in a test also sees entries
    /// printed after an earlier call.
    /// </summary>
    private static IEnumerable<string> Infos() => Debug.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Text);

    private static void RealSeconds(float seconds, float dt = 0.125f)
    {
        // The last step is cut to the time left, so the steps add up to the requested span. The
        // 1e-4 margin keeps float rounding in t from adding a sliver of an extra frame.
        for (float t = 0f; t < seconds - 1e-4f; t += dt) Engine.Step(Math.Min(dt, seconds - t));
    }

    [Theory]
    [InlineData("win", 1f)]
    [InlineData("lose", 1f)]
    [InlineData("win", 0.25f)] // a slowed game clock does not change the level time
    public void LevelEnd_AfterEightyThreePointSeven_SendsLevelFinishWithTime83_AndPrintsTheLayout(string result, float timeScale)
    {
        // At scale 0.25, a clock on game time would count about 20.9 seconds here and report 20
        // instead of 83.
        Time.timeScale = timeScale;
        EventScript.LevelStart(new OrderedDictionary<string, object> { ["level_number"] = 7 });
        RealSeconds(83.7f, 0.1f);
        EventScript.LevelEnd(Payload(result));

        var line = Line(EventFile.Lines.Count - 1);
        Assert.Equal("social", line.GetProperty("sdk").GetString());
        Assert.Equal("levelFinish", line.GetProperty("name").GetString());
        var p = line.GetProperty("params");
        // Order matters: the caller's keys keep their sequence and the time is appended last. The
        // value is cut to whole seconds, since rounding 83.7 would give 84.
        Assert.Equal(new[] { "level_number", "result", "level_type", "time" }, p.EnumerateObject().Select(x => x.Name));
        Assert.Equal(83, p.GetProperty("time").GetInt32());
        Assert.Equal(result, p.GetProperty("result").GetString());
        // The printed name is level_finish while the event sent is levelFinish; the two spellings
        // are checked separately.
        Assert.Equal("level_finish\nlevel_number = 7\nresult = " + result + "\nlevel_type = normal\ntime = 83\n", Infos().Last());
    }

    [Fact]
    public void LevelStart_SendsLevelStart_PrintsLevelStart_AndRestartsTheClock()
    {
        EventScript.LevelStart(new OrderedDictionary<string, object> { ["level_number"] = 3 });
        RealSeconds(5f);
        EventScript.LevelStart(new OrderedDictionary<string, object> { ["level_number"] = 3 });
        RealSeconds(2f);
        EventScript.LevelEnd(Payload("win"));
        Assert.Equal(new[] { "levelStart", "levelStart", "levelFinish" }, EventFile.Lines.Select((_, i) => Line(i).GetProperty("name").GetString()));
        // Only the 2 seconds after the second start count; a clock that kept running would report
        // 7.
        Assert.Equal(2, Line(2).GetProperty("params").GetProperty("time").GetInt32());
        Assert.Equal("level_start\nlevel_number = 3\n", Infos().First());
    }

    [Fact]
    public void NameOnlyLevelStart_PrintsAndRestartsTheClock_SendingNothing()
    {
        EventScript.LevelStart(new OrderedDictionary<string, object>());
        RealSeconds(10f);
        EventScript.LevelStart("levelStart_0007");
        RealSeconds(3f);
        EventScript.LevelEnd(Payload("lose"));
        // The two lines are the first start and the end, so the start given only a name added
        // none. It still reset the clock, or the time below would be 13.
        Assert.Equal(2, EventFile.Lines.Count);
        Assert.Contains("levelStart_0007\n", Infos());
        Assert.Equal(3, Line(1).GetProperty("params").GetProperty("time").GetInt32());
    }

    /// <summary>
    /// The number is padded to at least four digits, so 7 becomes 0007, while 12345 is longer than
    /// that and prints whole.
    /// </summary>
    [Theory]
    [InlineData(7, false, "levelFail_0007\n")]
    [InlineData(12, true, "levelComplete_0012\n")]
    [InlineData(12345, true, "levelComplete_12345\n")]
    public void LevelEndByNumber_PrintsTheZeroPaddedName_AndSendsNothing(int level, bool win, string printed)
    {
        EventScript.LevelEnd(level, win);
        Assert.Empty(EventFile.Lines);
        Assert.Equal(printed, Assert.Single(Infos()));
    }

    [Fact]
    public void DebugOff_PrintsNothing_ButStillSends()
    {
        EventScript.debug = false;
        EventScript.LevelStart(new OrderedDictionary<string, object> { ["level_number"] = 1 });
        EventScript.LevelEnd(Payload("win"));
        // This overload sends nothing even with printing on, which is why four calls leave three
        // event names below.
        EventScript.LevelEnd(1, true);
        EventScript.CustomEvent("BougtTime", new OrderedDictionary<string, object> { ["timebetween"] = 35.5f });
        Assert.Empty(Infos());
        Assert.Equal(new[] { "levelStart", "levelFinish", "BougtTime" }, EventFile.Lines.Select((_, i) => Line(i).GetProperty("name").GetString()));
    }

    [Fact]
    public void CustomEvent_SendsItsName_AndPrintsValuesAsText()
    {
        // The null value must not break the printout: its line ends right after the equals sign
        // and space.
        EventScript.CustomEvent("BougtTime", new OrderedDictionary<string, object> { ["level_number"] = 2, ["timebetween"] = 35.5f, ["note"] = null });
        EventScript.CustomEvent("OnlyPrinted");
        Assert.Equal("BougtTime", Assert.Single(EventFile.Lines.Select((_, i) => Line(i).GetProperty("name").GetString())));
        Assert.Equal(35.5, Line(0).GetProperty("params").GetProperty("timebetween").GetDouble());
        Assert.Equal(new[] { "BougtTime\nlevel_number = 2\ntimebetween = 35.5\nnote = \n", "OnlyPrinted\n" }, Infos());
    }

    [Fact]
    public void SecondEventScript_DisablesItself_AndTheFirstKeepsServing()
    {
        var first = EventScript.eventScript;
        var second = new GameObject("More Events").AddComponent<EventScript>();
        Assert.False(second.enabled);
        Assert.Same(first, EventScript.eventScript);
        EventScript.LevelStart(new OrderedDictionary<string, object>());
        RealSeconds(4f);
        // The clock is read from the first instance, so the static calls still reach it after the
        // second one has switched itself off.
        Assert.Equal(4f, first._levelTime, 3);
    }

    [Fact]
    public void LevelEndWithoutStart_ReportsZeroTime()
    {
        // Six seconds pass without a start and the result is still 0, so the clock runs only once
        // a level has started.
        RealSeconds(6f);
        EventScript.LevelEnd(Payload("lose"));
        Assert.Equal(0, Line(0).GetProperty("params").GetProperty("time").GetInt32());
    }
}

/// <summary>The reachability watcher, with the platform's answer replaced.</summary>
[Collection("Engine")]
public sealed class ConnectionCheckerTests : IDisposable
{
    private readonly ShellFixture _f = new();
    private bool _online;
    private readonly List<float> _offlineAt = new();
    private int _onlineFrames;
    private const float Dt = 0.125f; // adds up exactly

    /// <summary>
    /// The lambda reads the field at each query, so a test goes online by setting _online. It
    /// starts false, which means offline.
    /// </summary>
    public ConnectionCheckerTests() =>
        Connectivity.Override = () => _online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    public void Dispose() => _f.Dispose();

    private ConnectionChecker Checker(int showInSeconds = 30)
    {
        var c = new GameObject("Connection").AddComponent<ConnectionChecker>();
        c.showInSeconds = showInSeconds;
        // Records game time rather than a count, so the tests can check when each event came as
        // well as how many there were.
        c.onNoConnection.AddListener(() => _offlineAt.Add(Time.time));
        c.onConnection.AddListener(() => _onlineFrames++);
        return c;
    }

    private static void Seconds(float s)
    {
        // Converts to a whole number of frames, rounding before the cast so that a quotient just
        // below an integer does not lose one: 65 seconds is 520 frames.
        for (int i = 0; i < (int)MathF.Round(s / Dt); i++) Engine.Step(Dt);
    }

    [Theory]
    [InlineData(30, 65f, new[] { 30f, 60f })]
    [InlineData(30, 29f, new float[0])]
    [InlineData(5, 12f, new[] { 5f, 10f })]
    public void Offline_RaisesNoConnectionEveryShowInSeconds_OnlineResetsAndRaisesEveryFrame(int showIn, float offline, float[] expected)
    {
        var c = Checker(showIn);
        Seconds(offline);
        Assert.Equal(expected, _offlineAt);
        Assert.Equal(0, _onlineFrames);
        // The offline count starts over at each event: 65 seconds with a period of 30 raises at 30
        // and 60 and leaves 5.
        Assert.Equal(offline % showIn, c.OfflineSeconds, 3);

        _online = true;
        Engine.Step(Dt);
        Assert.Equal(1, _onlineFrames);
        Assert.Equal(0f, c.OfflineSeconds);
        Seconds(2f);
        // One frame above plus 2 / 0.125 = 16 frames here makes 17.
        Assert.Equal(17, _onlineFrames);
        Assert.Equal(expected.Length, _offlineAt.Count);
    }

    [Fact]
    public void PausedGameTime_DoesNotCountOfflineTime()
    {
        var c = Checker();
        Time.timeScale = 0f;
        Seconds(100f);
        Assert.Empty(_offlineAt);
        Assert.Equal(0f, c.OfflineSeconds);
        Time.timeScale = 1f;
        // Exactly 30 unpaused seconds bring the first event, so nothing from the 100 paused
        // seconds was carried over.
        Seconds(30f);
        Assert.Single(_offlineAt);
    }

    [Fact]
    public void RaisingByHand_OnlyActsInTheMatchingState()
    {
        var c = Checker();
        Engine.Step(Dt); // offline now
        c.Connection();
        Assert.Equal(0, _onlineFrames);
        // Raises at once, without waiting for the 30 second period to pass.
        c.NoConnection();
        Assert.Single(_offlineAt);
        _online = true;
        // Makes the switch to online known without running a frame; a frame would raise
        // onConnection itself and spoil the count of 1 below.
        c.CheckConnection();
        c.NoConnection();
        Assert.Single(_offlineAt);
        c.Connection();
        Assert.Equal(1, _onlineFrames);
    }
}
