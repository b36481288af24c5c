using System.Globalization;

/// <summary>
/// The per-scene manager of a level: money (every gain and spend passes here), the special cameras, the haptic
/// throttle, the level reports and the finish.
/// </summary>
public class GameManager : Behaviour
{
    public static GameManager instance;

    public FloatingJoy Joystick;
    public GameObject player;
    public GameObject playerSphere;
    public GameObject faceCam;
    public GameObject UIcam;
    public GameObject playerTopDownCam;
    public GameObject mergeText;
    public Text moneyText;
    private int money;
    private float hapticTime;

    /// <summary>The haptic throttle: a haptic may play now. False at process start; kept across scene loads.</summary>
    public static bool canPlayHaptic;

    private PublisherSdk.LevelProgression levelEvent;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // Static events are heard from enable to disable, so a manager switched off and on again neither misses a
    // level start nor hears one twice, and a destroyed one is never called.
    public override void OnEnable()
    {
        SA.onStart += GameStart;
        SA.onEnd += GameEnd;
    }

    public override void OnDisable()
    {
        SA.onStart -= GameStart;
        SA.onEnd -= GameEnd;
    }

    public override void Start() => CountDisplay();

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

    public void EarnMoney(int amount)
    {
        money = SA.SaveData.money;
        SA.SaveData.money += amount;
        SA.Save();
        CountDisplay();
    }

    private void CountDisplay()
    {
        if (moneyText == null) return;
        // The newest count wins anyway; ending the older ones keeps a burst of coins from piling up tweens.
        Tweens.Kill(moneyText);
        moneyText.DOCounter(money, SA.SaveData.money, 1f).SetRecyclable();
    }

    public void FinishGame()
    {
        SA.ResetData();
        // The reset cleared the record's play time; the running timer would write the old value back at the reload.
        if (TimeManager.instance != null) TimeManager.instance.timer = 0f;
        SA.EndGame(true, 2, false, true);
    }

    public void GameStart() => EventLevelStart();

    public void GameEnd(bool win) => EventLevelEnd(win);

    public void EventLevelStart()
    {
        var lsm = LevelSpawnManager.scr;
        int levelNumber = lsm?.levelNumber ?? SA.GetLevel() + 1;
        SA.SaveData.levelStarts += 1;
        var payload = new OrderedDictionary<string, object>
        {
            ["level_number"] = levelNumber,
            ["level_name"] = lsm?.levelName ?? 0,
            ["level_count"] = SA.SaveData.levelStarts,
            ["level_loop"] = (lsm?.loops ?? 0) + 1,
            ["level_random"] = "False",
            ["level_type"] = "normal",
        };
        EventScript.LevelStart(payload);
        EventScript.LevelStart("levelStart_" + levelNumber.ToString("0000", CultureInfo.InvariantCulture));
        levelEvent = PublisherSdk.Level(SA.GetLevel() + 1);
        levelEvent.Start();
    }

    public void EventLevelEnd(bool win)
    {
        var lsm = LevelSpawnManager.scr;
        int levelNumber = lsm?.levelNumber ?? SA.GetLevel() + 1;
        var payload = new OrderedDictionary<string, object>
        {
            ["level_number"] = levelNumber,
            ["level_name"] = lsm?.levelName ?? 0,
            ["level_count"] = SA.SaveData.levelStarts,
            ["level_loop"] = (lsm?.loops ?? 0) + 1,
            ["result"] = win ? "win" : "lose",
            ["continue"] = 0,
            ["level_random"] = "False",
            ["level_type"] = "normal",
            ["progress"] = 100,
        };
        EventScript.LevelEnd(payload);
        EventScript.LevelEnd(levelNumber, win);
        if (levelEvent == null) return;
        if (win) levelEvent.Complete();
        else levelEvent.Fail();
    }

    public void BoughtTime()
    {
        var payload = new OrderedDictionary<string, object>
        {
            ["level_number"] = LevelSpawnManager.scr?.levelNumber ?? SA.GetLevel() + 1,
            ["bougtzone"] = SA.SaveData.totalSphereBought,
            ["timebetween"] = TimeManager.instance != null ? TimeManager.instance.timer : 0f,
        };
        EventScript.CustomEvent("BougtTime", payload);
    }

    public void PlayerFaceCam()
    {
        faceCam?.SetActive(true);
        UIcam?.SetActive(false);
    }

    public void PlayerFaceCamOff()
    {
        faceCam?.SetActive(false);
        UIcam?.SetActive(true);
    }

    public void PlayerTopDownCam()
    {
        playerTopDownCam?.SetActive(true);
        RenderSettings.fog = false;
        Invoke(nameof(DisableTopDownCam), 2f);
    }

    public void DisableTopDownCam()
    {
        RenderSettings.fog = true;
        playerTopDownCam?.SetActive(false);
    }

    public FloatingJoy GetFloatingJoy() => Joystick;

    public void Earn10K() => EarnMoney(10000);

    public void EditorEarnMoney() => EarnMoney(1000);

    internal static void ClearStatics()
    {
        instance = null;
        canPlayHaptic = false;
    }
}
