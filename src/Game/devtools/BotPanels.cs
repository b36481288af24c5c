/// <summary>
/// The autoplay bot between levels: presses PLAY on the menu and NEXT or RETRY on the result panels with the
/// pointer, lingering on a result a moment as a player reading it would.
/// </summary>
public sealed class BotPanels
{
    private readonly BotPointer _pointer;
    private float _wait, _onPanel;

    public BotPanels(BotPointer pointer) => _pointer = pointer;

    /// <summary>Set when the bot has won the levels it was asked for and is about to quit.</summary>
    public bool Done { get; private set; }

    /// <summary>Handles whatever panel is up; false while a level is being played.</summary>
    public bool Update(int levelsToWin, int levelsWon)
    {
        var pm = PanelManager.manager;
        if (pm == null || FadeScript.fadeScript == null || FadeScript.fadeScript.animate || _pointer.Busy) return true;
        bool win = IsActive(pm, PanelType.win), lose = IsActive(pm, PanelType.lose);
        if (!IsActive(pm, PanelType.menu) && !win && !lose) return !SA.IsGame;
        BotSteering.Stop();
        _wait -= Time.unscaledDeltaTime;
        if (_wait > 0f) return true;
        // Linger on a panel a moment, like a player reading it.
        _onPanel += Time.unscaledDeltaTime;
        if (IsActive(pm, PanelType.menu))
        {
            if (_onPanel < 1.5f || !_pointer.Tap("Start Button")) return true;
            _onPanel = 0f;
            _wait = 0.8f;
            return true;
        }
        if (_onPanel < 2.5f) return true;
        if (win && levelsToWin > 0 && levelsWon >= levelsToWin)
        {
            Done = true;
            Application.Quit();
            return true;
        }
        if (!_pointer.Tap(win ? "Next Button" : "Retry Button")) return true;
        _onPanel = 0f;
        _wait = 5f;
        return true;
    }

    public static bool IsActive(PanelManager pm, PanelType t)
    {
        foreach (var p in pm.allPanels)
            if (p.panelType == t) return p.gameObject.activeInHierarchy;
        return false;
    }
}
