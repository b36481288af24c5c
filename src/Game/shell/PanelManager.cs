/*
 * Switches the scene's UI panels as the game moves from menu to play to a result. Awake puts the
 * panel methods into ShellHooks, through which SA opens the game, win and lose panels; Start then
 * collects the holders and shows the menu. The buttons' side runs the other way, from here into
 * SA, to start the level or reload the scene.
 */
namespace StandardAssets;

public enum PanelType
{
    menu = 0,
    game = 1,
    win = 2,
    lose = 3,
    level = 4,
    coins = 5,
    settings = 6,
    dev = 7,
}

/// <summary>Marks a panel's root object with its kind.</summary>
public class PanelTypeHolder : Behaviour
{
    public PanelType panelType;
}

/// <summary>Finds the scene's panels once and switches them on and off by kind.</summary>
public class PanelManager : Behaviour
{
    public static PanelManager manager;
    public List<PanelTypeHolder> allPanels = new();

    public override void Awake()
    {
        manager = this;
        // The hooks look up the static manager when called, so they do nothing once it is cleared
        // and reach a newer manager if one has taken over.
        ShellHooks.OpenGamePanel = () => manager?.GamePanel();
        ShellHooks.OpenWinPanel = () => manager?.WinPanel();
        ShellHooks.OpenLosePanel = () => manager?.LosePanel();
    }

    public override void OnDestroy()
    {
        // A newer manager may already have replaced this one and must not be cleared.
        if (ReferenceEquals(manager, this)) manager = null;
    }

    public override void Start()
    {
        var m = manager;
        m.allPanels.Clear();
        // Searches from the root and includes inactive objects, so panels that start switched off
        // are found too.
        m.transform.root.gameObject.GetComponentsInChildren(true, m.allPanels);
        m.DisableAll();
        m.MenuPanel();
    }

    public void Activate(PanelType panelType, bool activate)
    {
        foreach (var p in allPanels)
        {
            if (p.panelType != panelType) continue;
            p.gameObject.SetActive(activate);
            // Only the first holder of a kind is switched, whereas DisableAll reaches duplicates
            // as well.
            return;
        }
        Debug.LogWarning("SA: Panel not found: " + panelType);
    }

    public void DisableAll()
    {
        foreach (var p in allPanels) p.gameObject.SetActive(false);
    }

    public void MenuPanel()
    {
        DisableAll();
        Activate(PanelType.menu, true);
        Activate(PanelType.level, true);
        Activate(PanelType.coins, true);
    }

    public void GamePanel()
    {
        // Level and coins stay on from the menu; a result panel later hides level but leaves
        // coins.
        Activate(PanelType.menu, false);
        Activate(PanelType.game, true);
    }

    public void WinPanel()
    {
        Activate(PanelType.game, false);
        Activate(PanelType.level, false);
        Activate(PanelType.win, true);
    }

    public void LosePanel()
    {
        Activate(PanelType.game, false);
        Activate(PanelType.level, false);
        Activate(PanelType.lose, true);
    }

    public void SettingsPanel()
    {
        DisableAll();
        Activate(PanelType.settings, true);
    }

    public void DevPanel()
    {
        DisableAll();
        Activate(PanelType.dev, true);
    }

    public void StartGame() => SA.StartGame(true);

    public void NextScene() => SA.ReloadScene(1);

    public void ReloadScene(string s)
    {
        if (!AdScript.adsActive)
        {
            // The flag is static and outlives the scene; left true, it would make SA.StartGame
            // return early in the reloaded one.
            SA.IsGame = false;
            SA.ReloadScene(1);
            return;
        }
        AdScript.ClearAfterInter();
        // Subscribed before the interstitial starts, so a callback raised during that call is not
        // missed.
        AdScript.afterInter += ReloadScene;
        AdScript.StartInterstitial(s);
    }

    public void ReloadScene(bool inter)
    {
        SA.IsGame = false;
        SA.ReloadScene(1);
    }

    internal static void ClearStatics() => manager = null;
}
