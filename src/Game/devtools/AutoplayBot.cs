/// <summary>
/// Plays the game by itself (--autoplay): presses PLAY on the menu, buys on the pads, crosses the bridge and
/// walks to the finish with the same steering the keyboard uses (<see cref="BotWorldPlan"/> decides where), and
/// presses NEXT or RETRY on the result panels. It lives across scene loads and
/// may read the game's state to decide, but acts only through the controls a player has: the joystick direction
/// and pointer presses on UI elements. With a level count it quits once that many levels are won.
/// </summary>
public class AutoplayBot : Behaviour
{
    private float _wait;
    private float _onResult;
    private readonly List<Vector3> _path = new(32);
    private readonly BotWorldPlan _plan = new();
    private bool _released;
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
        if (player == null) return;
        PlayLevel(player);
    }

    /// <summary>Inside a level: the plan picks a place (a pad, the bridge, the finish) and the bot walks there.</summary>
    private void PlayLevel(GameObject player)
    {
        var from = player.transform.position;
        _plan.Update(from, Time.deltaTime);
        if (_plan.Current == BotWorldPlan.Goal.None)
        {
            Input.SetSteer(null);
            return;
        }
        var goal = _plan.Target;
        var flatGoal = new Vector2(goal.X - from.X, goal.Z - from.Z);
        if (_plan.Current == BotWorldPlan.Goal.Pad && flatGoal.Length() < BotWorldPlan.OnPad)
        {
            Input.SetSteer(null); // stand on the pad while it fills
            return;
        }
        Steer(player, from, goal);
    }

    // Walk the ground's shortest path, not the straight line over the water.
    private void Steer(GameObject player, Vector3 from, Vector3 goal)
    {
        var aim = goal;
        var mesh = NavMesh.Active;
        if (mesh != null)
        {
            _path.Clear();
            mesh.FindPath(from, goal, _path);
            for (int i = 0; i < _path.Count; i++)
            {
                var c = _path[i];
                if (new Vector2(c.X - from.X, c.Z - from.Z).LengthSquared() > 0.09f)
                {
                    aim = c;
                    break;
                }
            }
        }
        var d = aim - from;
        var flat = new Vector2(d.X, d.Z);
        if (flat.LengthSquared() <= 0.0025f)
        {
            Input.SetSteer(null);
            return;
        }
        var want = Vector2.Normalize(flat);
        // The walk turns smoothly toward the stick; a sharp turn is quicker as a release and a fresh push, as a
        // player lifts the thumb and presses again.
        var move = PlayerScript.Instance != null ? PlayerScript.Instance.moveDir : Vector3.Zero;
        var heading = new Vector2(move.X, move.Z);
        if (heading.LengthSquared() > 0.5f && Vector2.Dot(heading, want) < 0.7f && !_released)
        {
            _released = true;
            Input.SetSteer(null);
            return;
        }
        _released = false;
        Input.SetSteer(want);
    }

    private static bool IsActive(PanelManager pm, PanelType t)
    {
        foreach (var p in pm.allPanels)
            if (p.panelType == t) return p.gameObject.activeInHierarchy;
        return false;
    }
}
