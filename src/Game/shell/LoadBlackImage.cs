namespace StandardAssets;

/// <summary>The plain load-scene image: shown only with the black loading style, in the loading colour.</summary>
public class LoadBlackImage : Behaviour
{
    private bool _firstFrameDone;

    public override void Awake() => Apply();

    public override void Start() => Apply();

    public override void Update()
    {
        if (_firstFrameDone) return;
        Apply();
        _firstFrameDone = true;
        enabled = false;
    }

    private void Apply()
    {
        if (SA.Settings == null) return;
        var image = GetComponent<Image>();
        if (image == null) return;
        var ls = SA.Settings.loadSettings;
        image.enabled = ls.loadingStyle == SettingsData.LoadSettings.LoadingStyle.black;
        image.color = ls.loadingColor;
    }
}
