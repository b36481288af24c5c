/// <summary>
/// Scales the interface, designed at 720 × 1280, with the screen: by its width on narrow screens (aspect below
/// 0.6) and by its height on wider ones. A desktop window can change shape at any time, so the choice is made
/// again whenever the main camera's aspect changes.
/// </summary>
public class CanvasModifier : Behaviour
{
    public static readonly Vector2 ReferenceResolution = new(720f, 1280f);

    private float _fittedAspect = -1f;

    /// <summary>As when the component is first added.</summary>
    public void Reset()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null) canvas.renderMode = RenderMode.ScreenSpaceOverlay;
    }

    public void OnValidate() => Fit();

    public override void Awake() => Fit();

    public override void Update()
    {
        var cam = Camera.main;
        if (cam != null && cam.aspect != _fittedAspect) Fit();
    }

    /// <summary>0 (match the width) for aspects below 0.6, else 1 (match the height); tenths are cut, not rounded.</summary>
    public static float MatchFor(float aspect) => MathF.Floor(aspect * 10f) / 10f <= 0.5f ? 0f : 1f;

    private void Fit()
    {
        var cam = Camera.main;
        var canvas = GetComponent<Canvas>();
        if (canvas != null) canvas.worldCamera = cam;
        var scaler = GetComponent<CanvasScaler>();
        if (scaler == null) return;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
        scaler.referenceResolution = ReferenceResolution;
        if (cam == null) return;
        _fittedAspect = cam.aspect;
        scaler.matchWidthOrHeight = MatchFor(_fittedAspect);
    }
}
