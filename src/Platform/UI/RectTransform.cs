using System.Numerics;

namespace Platform;

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors (fractions of the parent rectangle), a pivot
/// (fraction of its own rectangle), an anchored position (pivot offset from the anchor point) and a size delta
/// (size beyond the anchors' span). Canvas units; x right, y up. The element's local position follows the
/// anchored position whenever the parent rectangle changes; writing the local position (or the world
/// position) directly moves the anchored position with it, so both views stay one state. Local rotation and
/// scale apply around the pivot, as with any transform. Make UI objects with
/// <c>new GameObject(name, typeof(RectTransform))</c> or <see cref="Create"/>.
/// </summary>
public class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // The local position the layout last wrote; any other value was written from outside.
    private Vector3 _written;

    /// <summary>The canvas on this very object, if any (kept by the canvas).</summary>
    internal Canvas _ownCanvas;

    /// <summary>A UI object under <paramref name="parent"/> (kept at its local placement), with the default rectangle.</summary>
    public static RectTransform Create(string name, Transform parent = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        if (parent != null) rt.SetParent(parent, false);
        return rt;
    }

    // Each setter first takes in any local position written from outside, so the anchored position it keeps
    // is the element's current one.
    public Vector2 anchorMin { get => _anchorMin; set { PullExternalWrite(); _anchorMin = value; RectChanged(); } }
    public Vector2 anchorMax { get => _anchorMax; set { PullExternalWrite(); _anchorMax = value; RectChanged(); } }
    public Vector2 pivot { get => _pivot; set { PullExternalWrite(); _pivot = value; RectChanged(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { PullExternalWrite(); _sizeDelta = value; RectChanged(); } }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get { PullExternalWrite(); return _anchoredPosition; }
        set
        {
            PullExternalWrite();
            _anchoredPosition = value;
            PushPosition();
        }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a, localPosition.Z); }
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            var lp = localPosition;
            if (lp.Z != value.Z) { localPosition = new Vector3(lp.X, lp.Y, value.Z); _written = localPosition; }
        }
    }

    /// <summary>Lower-left corner of the rectangle relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - (anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            RectChanged();
        }
    }

    /// <summary>Upper-right corner of the rectangle relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - (anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            RectChanged();
        }
    }

    /// <summary>The rectangle in local space (the pivot is the origin).</summary>
    public Rect rect
    {
        get
        {
            var s = ComputeSize();
            var pv = LayoutPivot;
            return new Rect(-pv.X * s.X, -pv.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Sets the size along one axis, keeping anchors and pivot.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var ps = ParentSize();
        int i = (int)axis;
        var sd = _sizeDelta;
        if (i == 0) sd.X = size - ps.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - ps.Y * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = sd;
    }

    /// <summary>Anchors, pivot, position and size in one call (construction shorthand).</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        PullExternalWrite();
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        if (pivot.HasValue) _pivot = pivot.Value;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        RectChanged();
        return this;
    }

    /// <summary>Stretches over the whole parent, inset by the given margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        PullExternalWrite();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        // offsetMin = (left, bottom), offsetMax = (-right, -top)
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2(
            left * (1f - _pivot.X) - right * _pivot.X,
            bottom * (1f - _pivot.Y) - top * _pivot.Y);
        RectChanged();
        return this;
    }

    /// <summary>Corners in world space: lower-left, upper-left, upper-right, lower-right. For an overlay canvas,
    /// world space is screen pixels with the origin at the lower left (y up).</summary>
    public void GetWorldCorners(Vector3[] fourCornersArray) => GetWorldCorners(fourCornersArray.AsSpan());

    public void GetWorldCorners(Span<Vector3> corners)
    {
        SyncChain();
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    public void GetLocalCorners(Vector3[] fourCornersArray)
    {
        var r = rect;
        fourCornersArray[0] = new Vector3(r.xMin, r.yMin, 0);
        fourCornersArray[1] = new Vector3(r.xMin, r.yMax, 0);
        fourCornersArray[2] = new Vector3(r.xMax, r.yMax, 0);
        fourCornersArray[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Corners on the screen in pixels with the origin at the top left (y down), the convention of
    /// <see cref="Input.pointerPosition"/>: lower-left, upper-left, upper-right, lower-right of the rectangle.
    /// World-space canvases are projected with their camera (the main camera if unset). False when the element
    /// is in no canvas.</summary>
    public bool GetScreenCorners(Span<Vector2> corners)
    {
        var canvas = FindCanvas();
        if (canvas == null) return false;
        var root = canvas.rootCanvas;
        Span<Vector3> w = stackalloc Vector3[4];
        GetWorldCorners(w);
        if (root.renderMode == RenderMode.WorldSpace)
        {
            var cam = root.worldCamera != null ? root.worldCamera : Camera.main;
            if (cam == null) return false;
            for (int i = 0; i < 4; i++)
            {
                var s = cam.WorldToScreenPoint(w[i]);
                corners[i] = new Vector2(s.X, s.Y);
            }
        }
        else
        {
            float h = Screen.height;
            for (int i = 0; i < 4; i++) corners[i] = new Vector2(w[i].X, h - w[i].Y);
        }
        return true;
    }

    /// <summary>Screen-pixel bounds of the element (top-left origin, y down); zero when it is in no canvas.</summary>
    public Rect GetScreenRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        if (!GetScreenCorners(c)) return default;
        float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
        for (int i = 1; i < 4; i++)
        {
            x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
            y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>The nearest canvas on this object or above it (enabled or not), or null.</summary>
    public Canvas FindCanvas()
    {
        for (Transform t = this; t != null; t = t.parent)
            if (t is RectTransform rt && rt.OwnCanvas != null) return rt.OwnCanvas;
        return null;
    }

    // ---- layout ----

    // An overlay canvas's rectangle is the screen: while its canvas drives it, the size and pivot used are these,
    // and its transform is placed over the screen. What the game wrote is kept and comes back if the canvas
    // stops driving (turned into a world-space canvas).
    private static readonly Vector2 Half = new(0.5f, 0.5f);
    private bool _driven;
    private Vector2 _drivenSize;
    private Vector3 _dPos, _dScale, _uPos, _uScale = Vector3.One;
    private Quaternion _dRot = Quaternion.Identity, _uRot = Quaternion.Identity;

    /// <summary>The canvas on this object, if any.</summary>
    internal Canvas OwnCanvas => _ownCanvas ?? (_ownCanvas = _gameObject?.GetComponent<Canvas>());

    private Vector2 LayoutPivot => _driven ? Half : _pivot;

    internal Vector2 ParentSize() => parent is RectTransform p ? p.ComputeSize() : Vector2.Zero;

    internal Vector2 ComputeSize()
    {
        if (parent is RectTransform p) return p.ComputeSize() * (_anchorMax - _anchorMin) + _sizeDelta;
        DriveIfRoot();
        return _driven ? _drivenSize : _sizeDelta;
    }

    /// <summary>Lets the canvas on a root rectangle drive it; true while it does.</summary>
    private bool DriveIfRoot()
    {
        var c = OwnCanvas;
        if (c != null && c.DrivesRootRect()) c.DriveRootRect();
        return _driven;
    }

    /// <summary>Where the pivot sits in the parent's local space when the anchored position is zero.</summary>
    private Vector2 ReferencePoint()
    {
        if (parent is not RectTransform p) return Vector2.Zero;
        var ps = p.ComputeSize();
        var pmin = -p.LayoutPivot * ps;
        return pmin + ps * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
    }

    private void PullExternalWrite()
    {
        if (_driven) return;
        var lp = localPosition;
        if (lp == _written) return;
        _anchoredPosition = new Vector2(lp.X, lp.Y) - ReferencePoint();
        _written = lp;
    }

    private void PushPosition()
    {
        if (parent is not RectTransform && DriveIfRoot()) return;
        var target = ReferencePoint() + _anchoredPosition;
        var lp = localPosition;
        if (lp.X != target.X || lp.Y != target.Y) localPosition = new Vector3(target.X, target.Y, lp.Z);
        _written = localPosition;
    }

    /// <summary>Brings the local position in line with the anchored position and the current parent rectangle.</summary>
    internal void SyncLayout()
    {
        if (parent is not RectTransform && DriveIfRoot()) return;
        PullExternalWrite();
        PushPosition();
    }

    /// <summary>Syncs every rectangle from the root down to this one.</summary>
    internal void SyncChain()
    {
        if (parent is RectTransform p) p.SyncChain();
        SyncLayout();
    }

    private void RectChanged()
    {
        PushPosition();
        SyncChildren(this);
    }

    internal static void SyncChildren(Transform t)
    {
        var children = t._children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform c)
            {
                c.SyncLayout();
                SyncChildren(c);
            }
        }
    }

    /// <summary>Places this root rectangle over the screen (called by its overlay canvas). True when the size
    /// changed, so the children need placing again.</summary>
    internal bool ApplyDriven(Vector2 size, Vector3 worldCenter, float scale)
    {
        bool sizeChanged = !_driven || _drivenSize != size;
        // Keep what the game wrote: anything that is not what the canvas last put there.
        if (!_driven || localPosition != _dPos) _uPos = localPosition;
        if (!_driven || localRotation != _dRot) _uRot = localRotation;
        if (!_driven || localScale != _dScale) _uScale = localScale;
        _driven = true;
        _drivenSize = size;

        if (localRotation != Quaternion.Identity) localRotation = Quaternion.Identity;
        var ps = parent != null ? parent.lossyScale : Vector3.One;
        var ls = new Vector3(Div(scale, ps.X), Div(scale, ps.Y), Div(scale, ps.Z));
        if (localScale != ls) localScale = ls;
        if (parent == null)
        {
            if (localPosition != worldCenter) localPosition = worldCenter;
        }
        else if (Vector3.DistanceSquared(position, worldCenter) > 1e-8f) position = worldCenter;
        _dPos = localPosition;
        _dRot = localRotation;
        _dScale = localScale;
        _written = _dPos;
        return sizeChanged;
    }

    /// <summary>The canvas no longer drives this rectangle: the game's own placement returns.</summary>
    internal void ReleaseDriven()
    {
        if (!_driven) return;
        _driven = false;
        if (localPosition == _dPos) localPosition = _uPos;
        if (localRotation == _dRot) localRotation = _uRot;
        if (localScale == _dScale) localScale = _uScale;
        _written = localPosition;
        _anchoredPosition = new Vector2(_written.X, _written.Y);
        SyncChildren(this);
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;
}
