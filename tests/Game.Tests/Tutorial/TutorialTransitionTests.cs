/*
 * Drives the real TutorialManager through its four steps (drag, expand, oxygen, merge) and checks
 * which hint objects are active and which progress flags are set. Each test sets the flags in
 * SA.SaveData, usually starts the level with SA.StartGame, then calls the manager or raises the
 * static game events it listens to. Time passes only when the engine is stepped, so the timed
 * steps are exact. Results are read from the hints, from the flags in memory and from the save
 * file on disk.
 */
using System.Reflection;

namespace Game.Tests.Tutorial;

/// <summary>The tutorial's steps and transitions, on a small fixture: a tutorial manager with its hint objects.</summary>
[Collection("Engine")]
public sealed class TutorialTransitionTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the statics are reset and the save
    /// data loaded before Build creates the manager.
    /// </summary>
    private readonly ShellFixture _shell = new();
    private readonly Dictionary<string, GameObject> _hints = new();
    private TutorialManager _tutorial;

    public TutorialTransitionTests() => _tutorial = Build();

    public void Dispose() => _shell.Dispose();

    /// <summary>
    /// Each name is both a hint object and the TutorialManager field that receives it. Shown lists
    /// active hints in this order, so reordering the array changes the expected strings.
    /// </summary>
    private static readonly string[] HintNames =
    {
        "blocker", "dragTutorial", "expandTutorial", "expandCube", "expandHand", "oxygenTutorial1", "oxygenTutorial2",
        "weaponStand", "mergeTutorial", "mergeTutorialHand", "mergeTutorialExit", "mergeTutorialHand2",
    };

    private TutorialManager Build()
    {
        var go = new GameObject("Tutorial");
        var t = go.AddComponent<TutorialManager>();
        foreach (var name in HintNames)
        {
            var hint = new GameObject(name);
            hint.SetActive(false);
            _hints[name] = hint;
            // GetField without binding flags finds public fields only; a renamed or non-public
            // field makes this throw and fails every test in the class.
            typeof(TutorialManager).GetField(name)!.SetValue(t, hint);
        }
        // The frame is stepped only once all fields are filled, so whatever the manager does in
        // its first frame finds its hints.
        ShellFixture.Step();
        return t;
    }

    /// <summary>The shown hints, in field order.</summary>
    private string Shown() => string.Join(",", HintNames.Where(n => _hints[n].activeSelf));

    /// <summary>
    /// Changes the live save data in memory and writes nothing to disk, so it must come before
    /// SA.StartGame, which picks the step from these flags.
    /// </summary>
    private void Flags(int drag, int expand, int oxygen, int merge)
    {
        var d = SA.SaveData;
        (d.dragTutorial, d.expandTutorial, d.oxygenTutorial, d.mergeTutorial) = (drag, expand, oxygen, merge);
    }

    private (int, int, int, int) Flags() =>
        (SA.SaveData.dragTutorial, SA.SaveData.expandTutorial, SA.SaveData.oxygenTutorial, SA.SaveData.mergeTutorial);

    /// <summary>
    /// Reads the file back from disk, so a flag counts here only if the manager really saved it;
    /// Flags() reads memory alone.
    /// </summary>
    private (int, int, int, int) SavedFlags()
    {
        var d = SaveFile.Load(_shell.SavePath).Data;
        return (d.dragTutorial, d.expandTutorial, d.oxygenTutorial, d.mergeTutorial);
    }

    /// <summary>Raises a game event as its owner would.</summary>
    private static void Raise(Type owner, string name) =>
        ((Action)owner.GetField(name, BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null))?.Invoke();

    /// <summary>
    /// The event's private static backing field carries the event's name, which is how Raise finds
    /// it; with no subscribers it is null and nothing happens.
    /// </summary>
    private static void ExitSphere() => Raise(typeof(OxygenHandler), nameof(OxygenHandler.OnExitSphere));
    private static void CreatureDies() => Raise(typeof(DamageHandler), nameof(DamageHandler.enemyDied));
    private static void Upgrade() => Raise(typeof(MergeHandler), nameof(MergeHandler.OnUpgrade));

    private static void RunFor(float seconds)
    {
        // Frames of 0.02 s: 1.48 s gives 74 frames. Rounding keeps a float product just below a
        // whole number from losing a frame.
        int frames = (int)MathF.Round(seconds * 50f);
        for (int i = 0; i < frames; i++) Engine.Step(0.02f);
    }

    /// <summary>
    /// A flag of 1 marks a finished step, and the first 0 in the order drag, expand, oxygen, merge
    /// decides what shows: 1,1,0,1 still shows the oxygen hint.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, "blocker,dragTutorial")]
    [InlineData(1, 0, 0, 0, "blocker,expandTutorial,expandCube,expandHand")]
    [InlineData(0, 1, 1, 1, "blocker,dragTutorial")] // the first pending step wins, whatever follows
    [InlineData(1, 1, 0, 0, "oxygenTutorial1")]
    [InlineData(1, 1, 0, 1, "oxygenTutorial1")]
    [InlineData(1, 1, 1, 0, "weaponStand,mergeTutorial")]
    [InlineData(1, 1, 1, 1, "")]
    public void LevelStart_StartsTheFirstPendingStep(int drag, int expand, int oxygen, int merge, string shown)
    {
        Flags(drag, expand, oxygen, merge);
        _hints["blocker"].SetActive(drag + expand + oxygen + merge == 4); // a blocker left over is hidden once every step is done

        SA.StartGame(false);

        Assert.Equal(shown, Shown());
    }

    [Fact]
    public void MoveStep_EndsAfterItsTime_SavesItsFlag_AndTheExpandStepFollows()
    {
        _tutorial.dragTutorialTime = 1.5f;
        SA.StartGame(false);
        // 74 frames stop one short of the 75 that make 1.5 s; the two frames after that cross the
        // limit.
        RunFor(1.48f);
        Assert.Equal("blocker,dragTutorial", Shown());
        RunFor(0.04f);
        Assert.Equal("blocker,expandTutorial,expandCube,expandHand", Shown());
        Assert.Equal((1, 0, 0, 0), SavedFlags());
    }

    [Fact]
    public void ExpandStep_EndsAtTheFirstPurchase_KeepsTheCube_AndASecondPurchaseChangesNothing()
    {
        Flags(1, 0, 0, 0);
        SA.StartGame(false);

        TutorialManager.instance.EndExpandTutorial();
        Assert.Equal("expandCube,oxygenTutorial1", Shown());
        Assert.Equal((1, 1, 0, 0), SavedFlags());

        // With the file deleted, a second save would create it again, so its absence proves the
        // repeated call wrote nothing.
        File.Delete(_shell.SavePath);
        TutorialManager.instance.EndExpandTutorial();
        Assert.Equal("expandCube,oxygenTutorial1", Shown());
        Assert.False(File.Exists(_shell.SavePath));
    }

    [Fact]
    public void OxygenStep_AnyExitShowsTheSecondHintForTwoSeconds_ThenEnds_AndTheNextStepWaits()
    {
        Flags(1, 1, 0, 0);
        SA.StartGame(false);
        ExitSphere();
        Assert.Equal("oxygenTutorial2", Shown());
        RunFor(1f);
        ExitSphere(); // a second exit within the two seconds: its routine ends the same way
        // 2.02 s after the first exit but only 1.02 s after the second: the first routine alone
        // has ended the step. The later 1.1 s carries the second routine past its own end.
        RunFor(1.02f);
        Assert.Equal("", Shown()); // no merge step until a creature dies or the next level starts
        Assert.Equal((1, 1, 1, 0), SavedFlags());
        RunFor(1.1f);
        Assert.Equal("", Shown());

        ExitSphere(); // no longer listened to
        Assert.Equal("", Shown());
        CreatureDies();
        Assert.Equal("weaponStand,mergeTutorial", Shown());
    }

    [Fact]
    public void OxygenStep_EndsOnAnExitBeforeItHasBegun()
    {
        SA.StartGame(false); // the move step is showing
        ExitSphere();
        // Long enough for both the two-second oxygen hint and the move step at its default
        // duration, which is why the expand step is showing next.
        RunFor(2.02f);
        Assert.Equal(1, SA.SaveData.oxygenTutorial);
        Assert.Equal("blocker,expandTutorial,expandCube,expandHand", Shown());
        TutorialManager.instance.EndExpandTutorial();
        Assert.Equal("expandCube,weaponStand,mergeTutorial", Shown()); // the oxygen step is skipped, being done
    }

    /// <summary>
    /// A creature's death starts the merge step without waiting for the oxygen flag, so hints of
    /// both steps can be active together.
    /// </summary>
    [Fact]
    public void ACreatureDeathWhileTheOxygenStepIsPending_StartsTheMergeStepAlongsideIt()
    {
        Flags(1, 1, 0, 0);
        SA.StartGame(false);
        CreatureDies();
        Assert.Equal("oxygenTutorial1,weaponStand,mergeTutorial", Shown());
    }

    [Fact]
    public void MergeStep_HandsLeadThroughTheScreen_AndTheSecondUpgradeOfTheSceneEndsIt()
    {
        Flags(1, 1, 1, 0);
        SA.StartGame(false);
        // Switched on by hand so that MergeTutorial2 can be seen to hide it; the second upgrade
        // brings it back.
        _hints["mergeTutorialExit"].SetActive(true);
        TutorialManager.instance.MergeTutorial2();
        Assert.Equal("weaponStand,mergeTutorial,mergeTutorialHand", Shown());
        TutorialManager.instance.MergeTutorial3();
        Assert.Equal("weaponStand,mergeTutorial,mergeTutorialHand,mergeTutorialHand2", Shown());

        Upgrade();
        Assert.Equal(0, SA.SaveData.mergeTutorial);
        Upgrade();
        Assert.Equal("weaponStand,mergeTutorial,mergeTutorialHand,mergeTutorialExit", Shown());
        Assert.Equal((1, 1, 1, 1), SavedFlags());

        // Done: the hooks of the step change nothing more.
        _hints["mergeTutorialHand2"].SetActive(false);
        // The second hand is hidden and the exit hint shown here, so a hook that still acted would
        // show up as a difference in the list.
        TutorialManager.instance.MergeTutorial3();
        TutorialManager.instance.MergeTutorial2();
        CreatureDies();
        Assert.Equal("weaponStand,mergeTutorial,mergeTutorialHand,mergeTutorialExit", Shown());
    }

    [Fact]
    public void UpgradesOfAnEarlierScene_DoNotCount()
    {
        Flags(1, 1, 1, 0);
        Upgrade();
        EngineObject.Destroy(_tutorial.gameObject);
        // The destroyed manager is gone only after a frame has run; until then it could still hear
        // the next upgrade.
        ShellFixture.Step();
        Assert.Null(TutorialManager.instance);
        Upgrade(); // no manager listens

        _tutorial = Build();
        // Two upgrades came before this manager existed. Had either counted, this one would
        // already complete the pair and set the flag.
        Upgrade();
        Assert.Equal(0, SA.SaveData.mergeTutorial);
        Upgrade();
        Assert.Equal(1, SA.SaveData.mergeTutorial);
        Assert.Equal((1, 1, 1, 1), Flags());
    }
}
