/*
 * Checks the game manager against a small scene built by hand: a money text, five empty level
 * prefabs and the managers a case asks for. Tests set the saved record, call Manager, then step
 * the engine with fixed frame lengths, so that timed effects can be checked to the frame. Results
 * are read from the money text, the save file, the event file and the log. Several cases change
 * Time.timeScale to tell scaled time from real time.
 */
using System.Text.Json;

/// <summary>The game manager: money and its display, level reports, purchase timing, haptic re-arming, cameras, finish.</summary>
[Collection("Engine")]
public sealed class GameManagerTests : IDisposable
{
    private readonly ShellFixture _f = new();
    private readonly Text _money;

    public GameManagerTests()
    {
        new GameObject("Events").AddComponent<EventScript>();
        _money = new GameObject("Money Text", typeof(RectTransform)).AddComponent<Text>();
        for (int n = 1; n <= 5; n++)
        {
            // The prefab's builder runs later, and a for loop has one variable for all its rounds.
            // Without this copy every builder would see n after the loop and name its object
            // "Level 6".
            int number = n;
            Resources.Register("Levels/Level " + n, new Prefab("Level " + n, () => new GameObject("Level " + number)));
        }
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds the managers on one object. The text is assigned before any frame is stepped, so the
    /// opening count has somewhere to write. Level reports need withLevels, which adds the level
    /// spawner with five levels, 1 and 2 being tutorials.
    /// </summary>
    private GameManager Manager(bool withLevels = false)
    {
        var go = new GameObject("Managers");
        var gm = go.AddComponent<GameManager>();
        gm.moneyText = _money;
        if (withLevels)
        {
            var lsm = go.AddComponent<LevelSpawnManager>();
            lsm.levelCount = 5;
            lsm.tutorialLevels = new[] { 1, 2 };
        }
        go.AddComponent<TimeManager>();
        return gm;
    }

    /// <summary>Steps the given scaled seconds at 1/64 s a frame and returns the money text after each frame.</summary>
    private List<int> Count(float seconds)
    {
        var shown = new List<int>();
        // 1/64 is exact in binary, so the frame times add up without rounding error. 1.25 s gives
        // 80 entries, and entry i is the text after frame i + 1.
        for (int i = 0; i < (int)MathF.Round(seconds * 64f); i++)
        {
            Engine.Step(1f / 64f);
            shown.Add(int.Parse(_money.text));
        }
        return shown;
    }

    private static JsonElement Event(string name)
    {
        // Each line is a JSON document of its own. Last picks the newest event of that name and
        // throws if there is none. The clone does not depend on the document it came from.
        var line = EventFile.Lines.Last(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString() == name);
        return JsonDocument.Parse(line).RootElement.Clone();
    }

    /// <summary>
    /// The raw text keeps field order and number format, so the comparisons catch a change in
    /// either.
    /// </summary>
    private static string Params(string name) => Event(name).GetProperty("params").GetRawText();

    [Fact]
    public void OpeningWithSavedGold_CountsTheDisplayFromZeroUpInOneSecond()
    {
        SA.SaveData.money = 250;
        Manager();
        // The count starts before the first frame and ends one second (64 frames) later.
        var shown = Count(1.25f);
        Assert.Equal(0, shown[0]);
        // A sorted copy equals the sequence only if no value is lower than the one before it.
        Assert.Equal(shown.OrderBy(n => n), shown); // never counts back
        Assert.InRange(shown[32], 100, 249); // half way
        Assert.True(shown[57] < 250, "reached the end well before one second");
        Assert.Equal(250, shown[64]);
        Assert.Equal(250, shown[^1]);
    }

    [Fact]
    public void SpendingHundredOfTwoHundredFifty_SavesOneFiftyAtOnce_AndCountsDown()
    {
        SA.SaveData.money = 250;
        var gm = Manager();
        Count(1.5f);
        gm.EarnMoney(-100);
        Assert.Equal(150, SA.SaveData.money);
        Assert.Equal(150, StandardAssets.SaveFile.Load(_f.SavePath).Data.money);
        // The record and the file already hold 150 here, but no frame has run since the purchase,
        // so the text still shows the old amount.
        Assert.Equal("250", _money.text);
        var shown = Count(1.25f);
        Assert.Equal(shown.OrderByDescending(n => n), shown);
        Assert.True(shown[56] > 150);
        Assert.Equal(150, shown[63]);
    }

    [Fact]
    public void OverlappingCounts_EndOnTheSavedAmount()
    {
        var gm = Manager();
        Count(1.5f);
        gm.EarnMoney(300);
        Count(0.5f);
        // The second payment arrives half way through the first one's count. The display must end
        // on the sum, 500, and not on the first count's target of 300.
        gm.EarnMoney(200);
        var shown = Count(1.25f);
        Assert.Equal(500, shown[^1]);
        Assert.Equal(500, SA.SaveData.money);
    }

    [Fact]
    public void EarnMoney_HasNoLowerBound()
    {
        var gm = Manager();
        gm.EarnMoney(-40);
        Assert.Equal(-40, SA.SaveData.money);
        Count(1.25f);
        Assert.Equal("-40", _money.text);
    }

    /// <summary>
    /// The saved level counts from 0, so 6 is reported as 7, and the loop count of 1 is reported as
    /// 2. Level name 4 fits a first pass through levels 1 to 5 and then a repeat without the
    /// tutorials: saved level 5 gives level 3, and 6 gives level 4.
    /// </summary>
    [Theory]
    [InlineData(true, "win", "complete", "levelComplete_0007\n")]
    [InlineData(false, "lose", "fail", "levelFail_0007\n")]
    public void LevelSixWithTwoStartsAndOneLoop_ReportsStartAndEnd(bool win, string result, string progression, string printed)
    {
        SA.SaveData.level = 6;
        SA.SaveData.levelStarts = 2;
        Manager(withLevels: true);
        Engine.Step(1f / 60f);
        Assert.Equal(1, LevelSpawnManager.scr.loops);

        SA.StartGame(false);
        Assert.Equal(3, SA.SaveData.levelStarts);
        Assert.Equal("{\"level_number\":7,\"level_name\":4,\"level_count\":3,\"level_loop\":2,\"level_random\":\"False\",\"level_type\":\"normal\"}",
            Params("levelStart"));
        Assert.Contains(Debug.Entries, e => e.Text == "levelStart_0007\n");
        Assert.Equal("{\"level\":7}", Event("start").GetProperty("params").GetRawText());

        // No frame is stepped between start and end, which is why the expected time is 0.
        SA.EndGame(win, 0, false, false);
        Assert.Equal("{\"level_number\":7,\"level_name\":4,\"level_count\":3,\"level_loop\":2,\"result\":\"" + result +
            "\",\"continue\":0,\"level_random\":\"False\",\"level_type\":\"normal\",\"progress\":100,\"time\":0}", Params("levelFinish"));
        Assert.Contains(Debug.Entries, e => e.Text == printed);
        Assert.Equal("publisher", Event(progression).GetProperty("sdk").GetString());
        Assert.Equal(7, Event(progression).GetProperty("params").GetProperty("level").GetInt32());
    }

    [Fact]
    public void LevelEndWithoutStartInThisScene_ReportsNoProgression()
    {
        Manager(withLevels: true);
        Engine.Step(1f / 60f);
        // There was no StartGame before this. The levelFinish event is still written, but the
        // publisher's progression event is not.
        SA.EndGame(false, 0, true, false);
        Assert.Contains(EventFile.Lines, l => l.Contains("\"name\":\"levelFinish\""));
        Assert.DoesNotContain(EventFile.Lines, l => l.Contains("\"sdk\":\"publisher\""));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)] // scaled play time: half speed takes twice the real time
    public void PurchasesThirtyFivePointFiveSecondsApart_ReportTimeBetween(float timeScale)
    {
        SA.SaveData.totalSphereBought = 3;
        var gm = Manager();
        Engine.Step(0.25f);
        Time.timeScale = timeScale;
        // A purchase: its report, then the timer restarts.
        gm.BoughtTime();
        TimeManager.instance.ResetTimer();
        // Each step adds 0.25 × timeScale of play time, so 35.5 s takes 142 steps at full speed
        // and 284 at half speed. Both step lengths are exact in binary, so the report can be
        // compared as text.
        for (int i = 0; i < (int)(35.5f / (0.25f * timeScale)); i++) Engine.Step(0.25f);
        gm.BoughtTime();
        Assert.Equal("{\"level_number\":1,\"bougtzone\":3,\"timebetween\":35.5}", Params("BougtTime"));
    }

    /// <summary>
    /// At full speed 0.1 s is four frames of 0.025 s. At half speed each frame counts for 0.0125 s,
    /// so it takes eight. The 40 frames therefore hold ten plays or five.
    /// </summary>
    [Theory]
    [InlineData(1f, 4)]
    [InlineData(0.5f, 8)]
    public void HapticRequestedEveryFrame_PlaysOncePerTenthOfScaledTime(float timeScale, int framesApart)
    {
        Manager();
        var asker = new GameObject("Asker").AddComponent<HapticAsker>();
        Time.timeScale = timeScale;
        for (int frame = 1; frame <= 40; frame++)
        {
            Engine.Step(0.025f);
            asker.Frame = frame;
        }
        // False at start, so the first plays once 0.1 s has accumulated; the requests between are dropped, not queued.
        Assert.Equal(Enumerable.Range(1, 40 / framesApart).Select(k => k * framesApart), asker.PlayedIn);
    }

    /// <summary>
    /// Asks for a haptic in every frame and notes the frames in which the played count rose. The
    /// test sets Frame only after a step returns, so during a step it still holds the previous
    /// number; hence the + 1.
    /// </summary>
    private sealed class HapticAsker : Behaviour
    {
        public int Frame;
        public readonly List<int> PlayedIn = new();

        public override void LateUpdate()
        {
            int before = Haptics.PlayedCount;
            SA.PlayHaptic(SA.HapticTypes.LightImpact);
            if (Haptics.PlayedCount > before) PlayedIn.Add(Frame + 1);
        }
    }

    [Fact]
    public void TopDownCamera_ShowsWithoutFog_ForTwoSecondsOfScaledTime()
    {
        var gm = Manager();
        gm.playerTopDownCam = new GameObject("Top");
        gm.playerTopDownCam.SetActive(false);
        RenderSettings.fog = true;
        Time.timeScale = 0.5f;
        gm.PlayerTopDownCam();
        Assert.True(gm.playerTopDownCam.activeSelf);
        Assert.False(RenderSettings.fog);
        // At half speed 15 steps make 1.875 s of scaled time, so the camera is still on. The 16th
        // reaches 2 s, and the camera goes off and the fog returns.
        for (int i = 0; i < 15; i++) Engine.Step(0.25f);
        Assert.True(gm.playerTopDownCam.activeSelf);
        Engine.Step(0.25f);
        Assert.False(gm.playerTopDownCam.activeSelf);
        Assert.True(RenderSettings.fog);
    }

    [Fact]
    public void FaceCamera_SwapsWithTheInterfaceCamera()
    {
        var gm = Manager();
        gm.faceCam = new GameObject("Face");
        gm.UIcam = new GameObject("UI");
        gm.faceCam.SetActive(false);
        gm.PlayerFaceCam();
        Assert.Equal((true, false), (gm.faceCam.activeSelf, gm.UIcam.activeSelf));
        gm.PlayerFaceCamOff();
        Assert.Equal((false, true), (gm.faceCam.activeSelf, gm.UIcam.activeSelf));
    }

    [Fact]
    public void FinishGame_ResetsTheRun_WinsAndSaves_ThenOpensTheWinPanelTwoRealSecondsLater()
    {
        int wins = 0;
        ShellHooks.OpenWinPanel = () => wins++;
        var gm = Manager();
        Engine.Step(1f / 60f);
        SA.SaveData.level = 2;
        SA.SaveData.money = 900;
        SA.SaveData.weaponLimit = 4;
        SA.StartGame(false);
        gm.FinishGame();
        var saved = StandardAssets.SaveFile.Load(_f.SavePath).Data;
        // Read back from the file, so this proves the reset was saved: level 2 moves on to 3,
        // while the 900 money and the weapon limit of 4 both drop to 0.
        Assert.Equal((3, 0, 0, 1), (saved.level, saved.money, saved.weaponLimit, saved.boughtWeapon));
        // Half speed separates the two clocks. After 119 steps 1.98 real seconds have passed but
        // only 0.99 scaled ones, so a panel timed by scaled time would not open in the next two
        // steps. Two are allowed because 1/60 is not exact in binary.
        Time.timeScale = 0.5f;
        for (int i = 0; i < 119; i++) Engine.Step(1f / 60f);
        Assert.Equal(0, wins);
        for (int i = 0; i < 2; i++) Engine.Step(1f / 60f);
        Assert.Equal(1, wins);
    }

    [Fact]
    public void Earn10K_AddsTenThousand()
    {
        var gm = Manager();
        gm.Earn10K();
        // This call accounts for the 1000 beyond the ten thousand in the total below.
        gm.EditorEarnMoney();
        Assert.Equal(11000, SA.SaveData.money);
    }
}
