/// <summary>
/// The moments of the bot's play worth a picture (the menu, a fight, a purchase, the merge screen, the win panel),
/// each named once when it first comes, so a windowed run can photograph the game as a player meets it.
/// </summary>
public sealed class BotMoments
{
    public const string Menu = "menu", Fight = "fight", Purchase = "purchase", Merge = "merge", Win = "win";

    private readonly HashSet<string> _taken = new(StringComparer.Ordinal);
    private string _pending;
    private float _menuSince = -1f, _winSince = -1f;

    /// <summary>The moment that came this frame, at most once each; null otherwise.</summary>
    public string Take()
    {
        var m = _pending;
        _pending = null;
        return m;
    }

    private void Offer(string name)
    {
        if (_pending == null && _taken.Add(name)) _pending = name;
    }

    /// <summary>Looks at the frame; call once a frame.</summary>
    public void Update(PanelManager pm)
    {
        if (pm == null || FadeScript.fadeScript == null || FadeScript.fadeScript.animate) return;
        float now = Time.realtimeSinceStartup;
        // Panels pop their elements in; a second later they stand still.
        _menuSince = BotPanels.IsActive(pm, PanelType.menu) ? (_menuSince < 0f ? now : _menuSince) : -1f;
        if (_menuSince >= 0f && now - _menuSince > 1f) Offer(Menu);
        _winSince = BotPanels.IsActive(pm, PanelType.win) ? (_winSince < 0f ? now : _winSince) : -1f;
        if (_winSince >= 0f && now - _winSince > 1f) Offer(Win);
        if (BotMerge.IsOpen() && MergeSave.instance != null && MergeSave.instance.mergeHandlers.Count(h => h.weaponIndex >= 0) >= 3) Offer(Merge);
        if (!SA.IsGame) return;
        var player = GameObject.FindWithTag("Player");
        if (player == null) return;
        if (ChasingNear(player.transform.position) >= 3) Offer(Fight);
    }

    private static int ChasingNear(Vector3 at)
    {
        int n = 0;
        foreach (var e in GameObject.FindGameObjectsWithTag("Enemy"))
        {
            var h = e.GetComponent<DamageHandler>();
            if (h != null && h.IsAlive && BotSteering.Flat(at, e.transform.position) < 9f) n++;
        }
        return n;
    }

    /// <summary>A purchase is on screen: the player stands on a pad whose fill has passed half way.</summary>
    public void PadFilling(float fill)
    {
        if (fill > 0.6f) Offer(Purchase);
    }
}
