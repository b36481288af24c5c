/// <summary>
/// Plays the game by itself (--autoplay): presses PLAY on the menu, walks toward the finish with the same
/// steering the keyboard uses, and presses NEXT or RETRY on the result panels. It lives across scene loads and
/// may read the game's state to decide, but acts only through the controls a player has: the joystick direction
/// and pointer presses on UI elements. With a level count it quits once that many levels are won.
/// </summary>
public class AutoplayBot : Behaviour
{
    private float _wait;
    private float _onResult;
    private readonly List<Vector3> _path = new(32);
    private readonly BotPointer _pointer = new();
    private int _levelsToWin;
    private int _startLevel = -1;

    /// <summary>Levels won since the bot started.</summary>
    public int LevelsWon => SA.SaveData == null || _startLevel < 0 ? 0 : SA.SaveData.level - _startLevel;

    /// <param name="levelsToWin">Quit the application once this many levels are won; 0 plays on.</param>
    public static AutoplayBot Install(int levelsToWin = 0)
    {
        var go = new GameObject("Autoplay");
        DontDestroyOnLoad(go);
        var bot = go.AddComponent<AutoplayBot>();
        bot._levelsToWin = levelsToWin;
        return bot;
    }

    public override void Update()
    {
        _pointer.Update();
        if (_startLevel < 0 && SA.SaveData != null) _startLevel = SA.SaveData.level;
        var pm = PanelManager.manager;
        if (pm == null || FadeScript.fadeScript == null || FadeScript.fadeScript.animate || _pointer.Busy) return;
        _wait -= Time.unscaledDeltaTime;
        if (_wait > 0f) return;

        if (IsActive(pm, PanelType.menu))
        {
            if (_pointer.Tap("Start Button")) _wait = 0.8f;
            return;
        }
        if (IsActive(pm, PanelType.win) || IsActive(pm, PanelType.lose))
        {
            Input.SetSteer(null);
            bool win = IsActive(pm, PanelType.win);
            if (win && _levelsToWin > 0 && LevelsWon >= _levelsToWin)
            {
                Application.Quit();
                return;
            }
            // Linger on the result like a player reading it.
            _onResult += Time.unscaledDeltaTime;
            if (_onResult < 2.5f) return;
            if (!_pointer.Tap(win ? "Next Button" : "Retry Button")) return;
            _onResult = 0f;
            _wait = 5f;
            return;
        }
        if (!SA.IsGame) return;
        var player = GameObject.FindWithTag("Player");
        var finish = GameObject.FindWithTag("End");
        if (player == null || finish == null) return;
        // Walk the ground's shortest path to the finish, not the straight line over the water.
        var from = player.transform.position;
        var goal = finish.transform.position;
        var aim = goal;
        var mesh = NavMesh.Active;
        if (mesh != null)
        {
            _path.Clear();
            mesh.FindPath(from, goal, _path);
            for (int i = 0; i < _path.Count; i++)
            {
                var c = _path[i];
                if (new Vector2(c.X - from.X, c.Z - from.Z).LengthSquared() > 0.25f)
                {
                    aim = c;
                    break;
                }
            }
        }
        var d = aim - from;
        var flat = new Vector2(d.X, d.Z);
        Input.SetSteer(flat.LengthSquared() > 0.01f ? Vector2.Normalize(flat) : null);
    }

    private static bool IsActive(PanelManager pm, PanelType t)
    {
        foreach (var p in pm.allPanels)
            if (p.panelType == t) return p.gameObject.activeInHierarchy;
        return false;
    }
}
