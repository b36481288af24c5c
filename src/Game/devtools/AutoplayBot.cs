/// <summary>
/// Plays the game by itself (--autoplay): starts each level from the menu, walks toward the finish with the same
/// steering the keyboard uses, and takes the next or retry button on the result panels. It lives across scene
/// loads and never touches game state directly, only the controls a player has.
/// </summary>
public class AutoplayBot : Behaviour
{
    private float _wait;
    private float _onResult;
    private readonly List<Vector3> _path = new(32);

    public static AutoplayBot Install()
    {
        var go = new GameObject("Autoplay");
        DontDestroyOnLoad(go);
        return go.AddComponent<AutoplayBot>();
    }

    public override void Update()
    {
        var pm = PanelManager.manager;
        if (pm == null || FadeScript.fadeScript == null || FadeScript.fadeScript.animate) return;
        _wait -= Time.unscaledDeltaTime;
        if (_wait > 0f) return;

        if (IsActive(pm, PanelType.menu))
        {
            _wait = 0.8f;
            pm.StartGame();
            return;
        }
        if (IsActive(pm, PanelType.win) || IsActive(pm, PanelType.lose))
        {
            Input.SetSteer(null);
            // Linger on the result like a player reading it.
            _onResult += Time.unscaledDeltaTime;
            if (_onResult < 2.5f) return;
            _onResult = 0f;
            _wait = 5f;
            if (IsActive(pm, PanelType.win)) pm.NextScene();
            else pm.ReloadScene("autoplay");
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
