using System.Numerics;

namespace Platform;

public enum RenderMode
{
    /// <summary>Drawn over the 3D frame in screen pixels; the canvas rectangle covers the screen.</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>Laid out like an overlay (the camera is kept for code that sets it).</summary>
    ScreenSpaceCamera = 1,
    /// <summary>A rectangle in the 3D world, seen through <see cref="Canvas.worldCamera"/> (the main camera if unset).</summary>
    WorldSpace = 2,
}

/// <summary>
/// The root of a UI tree. Overlay canvases cover the screen: their rectangle is the screen size divided by the
/// scale factor, their world space is screen pixels with the origin at the lower left (y up), and they draw
/// after the 3D frame in ascending <see cref="sortingOrder"/>, ties in tree order. World-space canvases are
/// rectangles placed by their transform and draw before the overlays, farthest first. A canvas inside another
/// canvas is part of its parent's tree. The canvas's object must be made with a RectTransform.
/// </summary>
public sealed class Canvas : Behaviour
{
    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>Switching to world space gives the rectangle back the placement and scale the game set.</summary>
    public RenderMode renderMode
    {
        get => _renderMode;
        set
        {
            if (_renderMode == value) return;
            _renderMode = value;
            _drivenVersion = int.MinValue;
            if (value == RenderMode.WorldSpace && transform is RectTransform rt && rt.OwnCanvas == this) rt.ReleaseDriven();
        }
    }

    /// <summary>The camera of a world-space canvas (null: the main camera).</summary>
    public Camera worldCamera;

    /// <summary>Overlay draw order: higher draws later, on top.</summary>
    public int sortingOrder;

    /// <summary>World space only: nearer surfaces of the 3D frame hide it, as they hide the object it belongs to
    /// (a sign, a plate on the ground). Otherwise it draws over the 3D frame (health bars, floating texts).</summary>
    public bool occludedByScene;

    private float _scaleFactor = 1f;
    internal CanvasScaler _scaler;

    // what the root rectangle was last driven to
    private int _drivenW = -1, _drivenH = -1, _drivenVersion = int.MinValue;
    private float _drivenScale = float.NaN;
    private bool _warned;

    public RectTransform rectTransform => transform as RectTransform;

    /// <summary>Canvas units to screen pixels: the scaler's factor when a scaler is on the canvas, otherwise the
    /// value set here (1 by default). A nested canvas reports its root's.</summary>
    public float scaleFactor
    {
        get
        {
            var root = rootCanvas;
            if (root != this) return root.scaleFactor;
            if (_scaler != null && _scaler.isActiveAndEnabled && renderMode != RenderMode.WorldSpace)
                return _scaler.GetScaleFactor(Screen.width, Screen.height);
            return _scaleFactor;
        }
        set => _scaleFactor = value > 0f ? value : 1f;
    }

    /// <summary>No enabled canvas above this one.</summary>
    public bool isRootCanvas => ParentCanvas() == null;

    /// <summary>The outermost enabled canvas containing this one (itself when it is a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = ParentCanvas(); p != null; p = p.ParentCanvas()) c = p;
            return c;
        }
    }

    private Canvas ParentCanvas()
    {
        var t = transform;
        if (t == null) return null;
        for (var p = t.parent; p != null; p = p.parent)
            if (p is RectTransform rt && rt.OwnCanvas != null && rt.OwnCanvas.enabled) return rt.OwnCanvas;
        return null;
    }

    public override void Awake() => Attach();

    private void Attach()
    {
        if (transform is RectTransform rt) rt._ownCanvas = this;
        else if (!_warned)
        {
            _warned = true;
            Debug.LogError("Canvas on '" + name + "' needs an object made with a RectTransform.", this);
        }
        _scaler ??= GetComponent<CanvasScaler>();
    }

    internal override void OnEngineEnable()
    {
        Attach();
        _drivenVersion = int.MinValue;
        UISystem.Instance.Register(this);
    }

    internal override void OnEngineDisable() => UISystem.Instance.Unregister(this);

    internal override void OnEngineDestroy()
    {
        if (transform is RectTransform rt && rt._ownCanvas == this)
        {
            rt.ReleaseDriven();
            rt._ownCanvas = null;
        }
    }

    /// <summary>True when this canvas sizes and places its own rectangle over the screen.</summary>
    internal bool DrivesRootRect() =>
        renderMode != RenderMode.WorldSpace && isActiveAndEnabled && ParentCanvas() == null;

    internal void DriveRootRect()
    {
        var rt = transform as RectTransform;
        if (rt == null) return;
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        float sf = scaleFactor;
        if (w == _drivenW && h == _drivenH && sf == _drivenScale && rt.version == _drivenVersion) return;
        _drivenW = w;
        _drivenH = h;
        _drivenScale = sf;
        bool resized = rt.ApplyDriven(new Vector2(w / sf, h / sf), new Vector3(w * 0.5f, h * 0.5f, 0f), sf);
        _drivenVersion = rt.version;
        if (resized) RectTransform.SyncChildren(rt);
    }
}
