/// <summary>
/// Runs the game through each of its scene changes once, for measuring them (--scene-changes): the boot to the
/// menu, PLAY, a win and NEXT, PLAY again, a death and RETRY, PLAY a third time, and then quits. The panels' buttons
/// are pressed with the pointer as a player would; the win (the player set down in the finish) and the death (one
/// hit of all the player's health) are the tour's own shortcuts, so a run is not a replayable recording.
/// </summary>
public class SceneChangeTour : Behaviour
{
    /// <summary>Seconds of play in each level before the tour ends it.</summary>
    public const float PlaySeconds = 2f;

    private readonly BotPointer _pointer = new();
    private float _onPanel, _playing;
    private int _plays;

    /// <summary>Levels started so far.</summary>
    public int Plays => _plays;

    public static SceneChangeTour Install()
    {
        var go = new GameObject("Scene Change Tour");
        DontDestroyOnLoad(go);
        return go.AddComponent<SceneChangeTour>();
    }

    public override void Update()
    {
        _pointer.Update();
        var pm = PanelManager.manager;
        if (pm == null || FadeScript.fadeScript == null || FadeScript.fadeScript.animate || _pointer.Busy) return;
        if (SA.IsGame)
        {
            _onPanel = 0f;
            _playing += Time.unscaledDeltaTime;
            if (_playing >= PlaySeconds) EndLevel();
            return;
        }
        _playing = 0f;
        _onPanel += Time.unscaledDeltaTime;
        if (_onPanel < 1f) return;
        if (BotPanels.IsActive(pm, PanelType.menu))
        {
            if (_pointer.Tap("Start Button"))
            {
                _plays++;
                _onPanel = 0f;
            }
        }
        else if (BotPanels.IsActive(pm, PanelType.win) && _pointer.Tap("Next Button")) _onPanel = 0f;
        else if (BotPanels.IsActive(pm, PanelType.lose) && _pointer.Tap("Retry Button")) _onPanel = 0f;
    }

    private void EndLevel()
    {
        _playing = float.NegativeInfinity; // once per level
        var player = GameObject.FindWithTag("Player");
        if (player == null) return;
        switch (_plays)
        {
            case 1:
                var finish = GameObject.FindWithTag("End");
                if (finish != null) player.transform.position = finish.transform.position - new Vector3(0f, finish.transform.position.Y, 0f);
                break;
            case 2:
                var health = player.GetComponentInChildren<DamageHandler>(true);
                health?.TakeDamage(health.currentHealth);
                break;
            default:
                Application.Quit();
                break;
        }
    }
}
