using System.Collections;

namespace StandardAssets;

/// <summary>
/// The static facade of the running game: settings, the save record, whether a level is being played, the level
/// events, and the operations every part uses. One SA component lives on the boot object so that routines
/// started on it outlive scene changes; all its state is static.
/// </summary>
public partial class SA : Behaviour
{
    public enum HapticTypes
    {
        Selection = 0,
        Success = 1,
        Warning = 2,
        Failure = 3,
        LightImpact = 4,
        MediumImpact = 5,
        HeavyImpact = 6,
        None = 7,
    }

    public static SA instance;
    public static Initialize Init;
    public static SettingsData Settings;
    public static SaveData SaveData;
    private static bool _isGame;
    public static event Action onStart;
    public static event Action<bool> onEnd;
    public static TextSettingsData TextSettingsData;

    public override void Awake() => instance = this;

    public static bool IsGame
    {
        get => _isGame;
        set
        {
            _isGame = value;
            Hide.Log(value ? "IsGame set true" : "IsGame set false", null);
        }
    }

    public static void StartGame(bool openPanel)
    {
        if (IsGame)
        {
            Hide.Log("Game already started", null);
            return;
        }
        IsGame = true;
        onStart?.Invoke();
        if (openPanel) ShellHooks.OpenGamePanel?.Invoke();
    }

    public static void EndGame(bool win, float delay, bool forceEnd, bool openPanel)
    {
        if (!IsGame && !forceEnd)
        {
            Hide.Log("SA.IsGame is false.", null);
            return;
        }
        IsGame = false;
        onEnd?.Invoke(win);
        if (win)
        {
            // At the largest level the count stays put instead of wrapping to a negative level.
            if (SaveData.level < int.MaxValue) SaveData.level += 1;
            Save();
        }
        if (!openPanel) return;
        if (delay == 0f)
        {
            OpenResultPanel(win);
            return;
        }
        if (instance == null)
        {
            Debug.LogWarning("SA: no SA component to run the end-of-level delay on; opening the panel now.");
            OpenResultPanel(win);
            return;
        }
        instance.StartCoroutine(OpenResultPanelLater(win, delay));
    }

    private static IEnumerator OpenResultPanelLater(bool win, float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        OpenResultPanel(win);
    }

    private static void OpenResultPanel(bool win)
    {
        if (win) ShellHooks.OpenWinPanel?.Invoke();
        else ShellHooks.OpenLosePanel?.Invoke();
    }

    /// <summary>Writes the record to the save file, replacing it atomically. A failed write is logged and the game
    /// goes on with the record in memory; the previous file stays intact.</summary>
    public static void Save()
    {
        if (Settings != null && !Settings.loadSettings.loadSaveData) return;
        SaveData ??= new SaveData();
        if (!SaveFile.Write(SaveData, Hide.savePath, out string error))
            Debug.LogError("SA: Save failed: " + error);
    }

    /// <summary>Fades to black, empties the level events (their subscribers belong to the old scene), then loads.</summary>
    public static void ReloadScene(int sceneIndex)
    {
        if (ShellHooks.StartFade == null)
        {
            // No fade overlay in this scene: change scene without the fade rather than not at all.
            ShellHooks.NextScene?.Invoke();
            LoadScene(sceneIndex);
            return;
        }
        ShellHooks.StartFade(true, () =>
        {
            ShellHooks.NextScene?.Invoke();
            LoadScene(sceneIndex);
        });
    }

    public static void LoadScene(int sceneIndex) => SceneManager.LoadScene(sceneIndex);

    public static void PlayHaptic(HapticTypes haptic)
    {
        if (!GameManager.canPlayHaptic) return;
        GameManager.canPlayHaptic = false;
        if (haptic == HapticTypes.None) return;
        Haptics.Play((int)haptic);
    }

    /// <summary>A routine that waits real seconds, then runs the action. The caller starts it on a component.</summary>
    public static IEnumerator Timer(float time, Action action)
    {
        yield return new WaitForSecondsRealtime(time);
        action?.Invoke();
    }

    public static int GetLevel() => SaveData.level;

    /// <summary>Clears the run's progress without saving; the caller saves.</summary>
    public static void ResetData()
    {
        var d = SaveData;
        d.MergeSlots = null;
        d.money = 0;
        d.gun = 0;
        d.SphereSlots = null;
        d.spentMoney = 0;
        d.weaponLimit = 0;
        d.totalSphereBought = 0;
        d.time = 0f;
        d.boughtWeapon = 1;
        d.reachedWeapon = 0;
        d.bridge = 0;
    }

    public static string GetHierachyPath(Transform current) =>
        current.parent == null ? current.name : GetHierachyPath(current.parent) + "/" + current.name;

    /// <summary>HSV (each 0..1) to RGB, unclamped so values above 1 stay as they are.</summary>
    public static Color HSVToRGB(float h, float s, float v, float alpha)
    {
        if (s == 0f) return new Color(v, v, v, alpha);
        float hh = (h - MathF.Floor(h)) * 6f;
        int sector = (int)MathF.Floor(hh);
        float f = hh - sector;
        float p = v * (1f - s);
        float q = v * (1f - s * f);
        float t = v * (1f - s * (1f - f));
        return sector switch
        {
            0 => new Color(v, t, p, alpha),
            1 => new Color(q, v, p, alpha),
            2 => new Color(p, v, t, alpha),
            3 => new Color(p, q, v, alpha),
            4 => new Color(t, p, v, alpha),
            _ => new Color(v, p, q, alpha),
        };
    }

    /// <summary>Hue in degrees, saturation, value and alpha in percent.</summary>
    public static Color HSVToRGB360(float h, float s, float v, float alpha) =>
        HSVToRGB(h / 360f, s / 100f, v / 100f, alpha / 100f);

    internal static void ClearStatics()
    {
        instance = null;
        Init = null;
        Settings = null;
        SaveData = null;
        _isGame = false;
        onStart = null;
        onEnd = null;
        TextSettingsData = null;
        Hide.ResetPath();
    }

    /// <summary>Empties both level events; their subscribers belong to the scene being left.</summary>
    internal static void ClearLevelEvents()
    {
        onStart = null;
        onEnd = null;
    }
}
