/// <summary>
/// Plays the game by itself (--autoplay): presses PLAY on the menu, plays the level, and presses NEXT or RETRY on
/// the result panels. It lives across scene loads and may read the game's state to decide, but acts only through
/// the controls a player has: the joystick direction and pointer presses on UI elements (a replay of its run,
/// played without it, comes out the same). With a level count it quits once that many levels are won.
/// </summary>
public class AutoplayBot : Behaviour
{
    private readonly BotPointer _pointer = new();
    private BotPanels _panels;
    private BotLevelPlan _plan;

    /// <summary>What the bot is doing inside a level.</summary>
    public BotLevelPlan Plan => _plan;
    private BotWander _wander;
    private BotMerge _merge;

    /// <summary>The moments of this run worth a picture.</summary>
    public readonly BotMoments Moments = new();
    private int _levelsToWin;
    private int _startLevel = -1;

    /// <summary>Levels won since the bot started.</summary>
    public int LevelsWon => SA.SaveData == null || _startLevel < 0 ? 0 : SA.SaveData.level - _startLevel;

    /// <param name="levelsToWin">Quit the application once this many levels are won; 0 plays on.</param>
    /// <param name="wander">Share of play time spent steering at random (soak runs); 0 plays straight.</param>
    public static AutoplayBot Install(int levelsToWin = 0, float wander = 0f)
    {
        var go = new GameObject("Autoplay");
        DontDestroyOnLoad(go);
        var bot = go.AddComponent<AutoplayBot>();
        bot._levelsToWin = levelsToWin;
        bot._wander = new BotWander(Platform.Random.Seed, wander);
        return bot;
    }

    public override void Awake()
    {
        _panels = new BotPanels(_pointer);
        _plan = new BotLevelPlan();
        _merge = new BotMerge(_pointer);
    }

    public override void Update()
    {
        _pointer.Update();
        Moments.Update(PanelManager.manager);
        if (_startLevel < 0 && SA.SaveData != null) _startLevel = SA.SaveData.level;
        if (_panels.Update(_levelsToWin, LevelsWon)) return;
        if (BotMerge.IsOpen())
        {
            BotSteering.Stop();
            _plan.World.AtStand();
            _merge.Update();
            return;
        }
        if (_wander.Steer(Time.time)) return;
        _plan.Update();
        Moments.PadFilling(_plan.World.PadFill);
    }
}
