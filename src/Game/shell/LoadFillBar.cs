/*
 * Takes one load operation in Start and gives it back in Finish, so boot waits in between. A 0.1 s
 * timer runs BeginFill, which either lets LateUpdate fill the bar or, for another loading style,
 * finishes at once.
 */
namespace StandardAssets;

/// <summary>The loading bar of the load scene; holds boot until it has filled.</summary>
public class LoadFillBar : Behaviour
{
    public static LoadFillBar loadFillBar;

    public SettingsData.LoadSettings.LoadingType loadType;
    public Image fillImage;
    public bool startFill;
    public float time;

    public override void Awake()
    {
        loadFillBar = this;
        if (fillImage == null)
        {
            Debug.LogError("SA: Set fillImage in Load Scene.", this);
            enabled = false;
            return;
        }
        fillImage.fillAmount = 0f;
    }

    public override void Start()
    {
        LoadScript.AddLoadOperation(true, "Fill Bar");
        StartCoroutine(SA.Timer(0.1f, BeginFill));
    }

    private void BeginFill()
    {
        if (SA.Settings.loadSettings.loadingStyle == SettingsData.LoadSettings.LoadingStyle.loadingScreen)
        {
            startFill = true;
            loadType = SA.Settings.loadSettings.loadingType;
        }
        else Finish();
    }

    public override void LateUpdate()
    {
        if (!startFill) return;
        if (loadType == SettingsData.LoadSettings.LoadingType.directly)
        {
            if (Advance()) Finish();
        }
        // Time starts counting only once progress is 1, so the bar stays empty while the
        // background load runs.
        if (loadType == SettingsData.LoadSettings.LoadingType.async && LoadScript.loadProgress == 1f)
        {
            if (Advance())
            {
                Debug.Log("LoadBarFinished()");
                Finish();
            }
        }
    }

    private bool Advance()
    {
        time += Time.unscaledDeltaTime;
        // With progress at 1, the bar is half full at 1 s and full at about 1.26 s, when time
        // cubed reaches 2; the clamp lets the test below match exactly.
        fillImage.fillAmount = LoadScript.loadProgress * Mathf.Clamp(0.5f * time * time * time, 0f, 1f);
        return fillImage.fillAmount == 1f;
    }

    private void Finish()
    {
        startFill = false;
        // If this was the last operation, loadEnd is raised inside this call.
        LoadScript.AddLoadOperation(false, "Fill Bar");
        enabled = false;
    }

    internal static void ClearStatics() => loadFillBar = null;
}
