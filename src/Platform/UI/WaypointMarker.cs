using System.Numerics;

namespace Platform;

/// <summary>
/// An off-screen waypoint indicator for a world target (this object unless <see cref="target"/> is set).
/// While the target is off the screen (or behind the main camera) an arrow sits at the screen's edge, inset by
/// <see cref="edgeMargin"/>, on the line from the screen's centre towards the target, pointing at it, with the
/// icon beside it; while the target is on the screen the icon floats over it (when <see cref="showOnScreen"/>).
/// <see cref="Behaviour.enabled"/> switches the marker on and off. The arrow and icon are images made on
/// <see cref="canvas"/> (a shared overlay canvas when unset), so hiding that canvas hides every marker on it.
/// Placed at the end of each frame from <see cref="Camera.main"/>.
/// </summary>
public class WaypointMarker : Behaviour
{
    private static Canvas _shared;

    /// <summary>What the marker points at; null for this object.</summary>
    public Transform target;

    /// <summary>Added to the target's position (metres).</summary>
    public Vector3 worldOffset;

    /// <summary>Where the arrow and icon are made; null for a shared overlay canvas.</summary>
    public Canvas canvas;

    /// <summary>The arrow's picture, pointing right at rotation 0 (an arrow icon when unset).</summary>
    public Sprite arrowSprite;

    /// <summary>The icon (a ring when unset).</summary>
    public Sprite iconSprite;

    public Color arrowColor = new(1f, 0.84f, 0.2f, 1f);
    public Color iconColor = Color.white;

    /// <summary>Sizes and inset in canvas units.</summary>
    public float arrowSize = 60f;
    public float iconSize = 52f;
    public float edgeMargin = 60f;

    /// <summary>Inset from the screen's top edge in canvas units, for an interface with a bar along the top; below
    /// zero, <see cref="edgeMargin"/> as on the other edges.</summary>
    public float topMargin = -1f;

    public bool showOnScreen = true;

    private RectTransform _root, _arrow, _icon;

    /// <summary>The target is off the screen (the arrow shows).</summary>
    public bool isOffScreen { get; private set; }

    /// <summary>Where the marker is drawn: screen pixels from the top left.</summary>
    public Vector2 screenPosition { get; private set; }

    /// <summary>Direction the arrow points, in degrees anticlockwise from screen right.</summary>
    public float arrowAngle { get; private set; }

    /// <summary>The arrow and icon's parent element (made at the first placement).</summary>
    public RectTransform indicator => _root;

    internal override void OnEngineEnable() => UISystem.Instance.Register(this);

    internal override void OnEngineDisable()
    {
        UISystem.Instance.Unregister(this);
        if (_root != null) _root.gameObject.SetActive(false);
    }

    internal override void OnEngineDestroy()
    {
        if (_root != null) Destroy(_root.gameObject);
        _root = null;
    }

    internal static void ResetStatics() => _shared = null;

    private Canvas Host()
    {
        if (canvas != null) return canvas;
        if (_shared == null)
        {
            var go = new GameObject("Waypoint Markers", typeof(RectTransform));
            _shared = go.AddComponent<Canvas>();
            _shared.sortingOrder = 5;
            go.AddComponent<CanvasScaler>();
        }
        return _shared;
    }

    private void Build(Canvas host)
    {
        _root = RectTransform.Create("Waypoint " + name, host.transform);
        _root.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        _arrow = MakeImage("Arrow", arrowSprite ?? Sprite.Icon(SpriteIcon.Arrow), arrowColor);
        _icon = MakeImage("Icon", iconSprite ?? Sprite.Ring(0.3f), iconColor);
    }

    private RectTransform MakeImage(string n, Sprite s, Color c)
    {
        var rt = RectTransform.Create(n, _root);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = s;
        img.color = c;
        img.raycastTarget = false;
        img.preserveAspect = true;
        return rt;
    }

    /// <summary>Positions the arrow and icon for this frame.</summary>
    internal void Place()
    {
        var host = Host();
        if (_root == null || _root.parent == null || !ReferenceEquals(_root.parent, host.transform))
        {
            if (_root != null) Destroy(_root.gameObject);
            Build(host);
        }
        var cam = Camera.main;
        var t = target != null ? target : transform;
        if (cam == null || t == null)
        {
            SetActive(_root, false);
            return;
        }
        SetActive(_root, true);
        float sf = host.scaleFactor;
        float w = Screen.width, h = Screen.height;
        var s = cam.WorldToScreenPoint(t.position + worldOffset);
        float m = edgeMargin * sf;
        float top = topMargin >= 0f ? MathF.Min(topMargin * sf, h * 0.5f) : m;
        bool on = s.Z > 0f && s.X >= m && s.X <= w - m && s.Y >= top && s.Y <= h - m;
        isOffScreen = !on;

        if (on)
        {
            screenPosition = new Vector2(s.X, s.Y);
            SetActive(_arrow, false);
            SetActive(_icon, showOnScreen);
            Put(_icon, screenPosition, iconSize, 0f);
            return;
        }

        // The arrow runs along the edge of the inset rectangle, on the line from its centre towards the target.
        var c = new Vector2(w * 0.5f, (top + h - m) * 0.5f);
        var d = new Vector2(s.X - c.X, s.Y - c.Y);
        if (s.Z <= 0f) d = -d;
        if (d.LengthSquared() < 1e-6f) d = new Vector2(0f, 1f);
        float hw = MathF.Max(1f, c.X - m), hh = MathF.Max(1f, (h - m - top) * 0.5f);
        float k = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue,
                            MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue);
        var p = c + d * k;
        screenPosition = p;
        arrowAngle = MathF.Atan2(-d.Y, d.X) * Mathf.Rad2Deg;
        SetActive(_arrow, true);
        SetActive(_icon, true);
        Put(_arrow, p, arrowSize, arrowAngle);
        var inward = Vector2.Normalize(d) * ((arrowSize + iconSize) * 0.5f * sf);
        Put(_icon, p - inward, iconSize, 0f);
    }

    private void Put(RectTransform rt, Vector2 topLeft, float size, float angle)
    {
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(_root, RectTransformUtility.FromTopLeft(topLeft), null, out var local))
        {
            var lp = rt.localPosition;
            if (lp.X != local.X || lp.Y != local.Y) rt.localPosition = new Vector3(local, 0f);
        }
        var sd = new Vector2(size, size);
        if (rt.sizeDelta != sd) rt.sizeDelta = sd;
        var rot = QuaternionEx.Euler(0f, 0f, angle);
        if (rt.localRotation != rot) rt.localRotation = rot;
    }

    private static void SetActive(RectTransform rt, bool on)
    {
        if (rt != null && rt.gameObject.activeSelf != on) rt.gameObject.SetActive(on);
    }
}
