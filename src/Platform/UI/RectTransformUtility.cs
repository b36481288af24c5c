using System.Numerics;

namespace Platform;

/// <summary>
/// Conversions between screen points and UI rectangles. Screen points here are the UI's: pixels from the
/// lower-left corner, y up, as in <see cref="PointerEventData.position"/>. <see cref="FromTopLeft"/> converts
/// the top-left points of <see cref="Input"/> and <see cref="Camera.WorldToScreenPoint"/>.
/// </summary>
public static class RectTransformUtility
{
    public static Vector2 FromTopLeft(Vector2 topLeft) => new(topLeft.X, Screen.height - topLeft.Y);

    public static Vector2 ToTopLeft(Vector2 uiPoint) => new(uiPoint.X, Screen.height - uiPoint.Y);

    /// <summary>The point in <paramref name="rect"/>'s local space (pivot origin, canvas units) under a UI screen
    /// point; world-space canvases are hit through <paramref name="cam"/> (the main camera when null).
    /// False when the point does not meet the rectangle's plane.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera cam, out Vector2 localPoint)
    {
        localPoint = default;
        if (rect == null) return false;
        rect.SyncChain();
        var canvas = rect.FindCanvas();
        var root = canvas?.rootCanvas;
        var inv = rect.worldToLocalMatrix;
        if (root != null && root.renderMode == RenderMode.WorldSpace)
        {
            cam ??= root.worldCamera != null ? root.worldCamera : Camera.main;
            if (cam == null) return false;
            var ray = cam.ScreenPointToRay(ToTopLeft(screenPoint));
            var o = Vector3.Transform(ray.origin, inv);
            var d = Vector3.TransformNormal(ray.direction, inv);
            if (MathF.Abs(d.Z) < 1e-8f) return false;
            float t = -o.Z / d.Z;
            if (t < 0f) return false;
            var p = o + d * t;
            localPoint = new Vector2(p.X, p.Y);
            return true;
        }
        var l = Vector3.Transform(new Vector3(screenPoint, 0f), inv);
        localPoint = new Vector2(l.X, l.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera cam = null)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var p)) return false;
        var r = rect.rect;
        return p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;
    }

    /// <summary>A world point seen by <paramref name="cam"/> in UI screen coordinates (y up).</summary>
    public static Vector2 WorldToScreenPoint(Camera cam, Vector3 worldPoint)
    {
        if (cam == null) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, Screen.height - s.Y);
    }
}
