using System.Numerics;

namespace Platform;

/// <summary>Finds UI elements by name for hosts and tests.</summary>
public static class UIQuery
{
    /// <summary>Screen-pixel centre (top-left origin) of the named active UI element, or null. Canvases are
    /// searched topmost first, each in tree order.</summary>
    public static Vector2? ScreenCenterOf(string objectName)
    {
        var rt = Find(objectName, out var root);
        if (rt == null) return null;
        Span<Vector2> q = stackalloc Vector2[4];
        var cam = root.renderMode == RenderMode.WorldSpace ? (root.worldCamera != null ? root.worldCamera : Camera.main) : null;
        if (!UISystem.ScreenCorners(rt, root, cam, q)) return null;
        return (q[0] + q[1] + q[2] + q[3]) * 0.25f;
    }

    /// <summary>The named active UI element on an enabled canvas, or null.</summary>
    public static RectTransform Find(string objectName) => Find(objectName, out _);

    private static readonly List<Canvas> _order = new();

    private static RectTransform Find(string objectName, out Canvas root)
    {
        root = null;
        if (objectName == null) return null;
        var ui = UISystem.Instance;
        ui.PrepareCanvases();
        ui.GetHitOrder(_order);
        RectTransform found = null;
        for (int i = 0; i < _order.Count && found == null; i++)
        {
            found = Search(_order[i].transform, objectName);
            if (found != null) root = _order[i];
        }
        // A scratch list: holding the canvases would keep a finished scene alive.
        _order.Clear();
        return found;
    }

    private static RectTransform Search(Transform t, string objectName)
    {
        if (!t.gameObject.activeInHierarchy) return null;
        if (t is RectTransform rt && t.gameObject.name == objectName) return rt;
        var children = t._children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = Search(children[i], objectName);
            if (f != null) return f;
        }
        return null;
    }
}
