/// <summary>
/// Keeps a pad's waypoint marker off the robot. The marker floats over the pad, so a player standing on the pad
/// (or right beside it) would have it drawn over the robot's head: as the player comes near, the marker fades
/// out and drifts up, and as the player walks away it settles back. The player has found the pad by then, and the
/// pad's own plate says what it sells.
/// </summary>
public class MarkerGivesWay : Behaviour
{
    public WaypointMarker marker;

    /// <summary>Flat distance from the pad's centre (metres) within which the marker is gone.</summary>
    public float goneWithin = 1.9f;

    /// <summary>Flat distance beyond which the marker shows in full.</summary>
    public float fullBeyond = 3.6f;

    /// <summary>How far the marker rises as it fades (metres).</summary>
    public float lift = 0.9f;

    /// <summary>Seconds from shown to gone, or back.</summary>
    public float fadeTime = 0.25f;

    private Vector3 _baseOffset;
    private bool _hasBase;
    private float _shown = 1f;
    private CanvasGroup _group;

    /// <summary>How much of the marker shows, 0 (gone) to 1.</summary>
    public float Shown => _shown;

    public override void Start()
    {
        if (marker == null) marker = GetComponent<WaypointMarker>();
        if (marker == null) return;
        _baseOffset = marker.worldOffset;
        _hasBase = true;
    }

    public override void LateUpdate()
    {
        if (!_hasBase) return;
        float want = 1f;
        // A marker switched off starts again in full when it is switched on.
        if (!marker.isActiveAndEnabled) _shown = 1f;
        else if (PlayerScript.Instance != null)
        {
            var target = marker.target != null ? marker.target : marker.transform;
            var d = PlayerScript.Instance.transform.position - target.position;
            float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            want = Mathf.SmoothStep(0f, 1f, (flat - goneWithin) / MathF.Max(1e-3f, fullBeyond - goneWithin));
        }
        _shown = fadeTime > 0f ? Mathf.MoveTowards(_shown, want, Time.deltaTime / fadeTime) : want;
        float gone = 1f - _shown;
        // Eased out: the rise starts quickly and settles.
        var offset = _baseOffset + new Vector3(0f, lift * (1f - (1f - gone) * (1f - gone)), 0f);
        if (marker.worldOffset != offset) marker.worldOffset = offset;

        // The arrow and icon are made at the marker's first placement, and again if its canvas changes.
        var indicator = marker.indicator;
        if (indicator == null) return;
        if (_group == null || !ReferenceEquals(_group.gameObject, indicator.gameObject))
            _group = indicator.GetComponent<CanvasGroup>() ?? indicator.gameObject.AddComponent<CanvasGroup>();
        if (_group.alpha != _shown) _group.alpha = _shown;
    }
}
