namespace Platform;

/// <summary>One graphic to draw, with the alpha of the canvas groups above it and its root canvas.</summary>
public struct UIDrawItem
{
    public Graphic graphic;
    public float groupAlpha;
    public Canvas root;
}

internal sealed partial class UISystem
{
    private Canvas _drawRoot;
    private List<UIDrawItem> _drawItems;
    private readonly List<Canvas> _drawOrder = new();

    /// <summary>
    /// Every visible graphic in draw order: world-space canvases farthest first, then overlays by ascending
    /// sorting order; within a canvas in tree order (parents before children). Lays the canvases out first.
    /// Allocates nothing once the list has grown.
    /// </summary>
    internal void CollectDrawItems(List<UIDrawItem> items)
    {
        items.Clear();
        PrepareCanvases();
        GetDrawOrder(_drawOrder);
        _drawItems = items;
        for (int i = 0; i < _drawOrder.Count; i++)
        {
            _drawRoot = _drawOrder[i];
            DrawVisit(_drawRoot.transform, 1f);
        }
        _drawItems = null;
        _drawRoot = null;
    }

    private void DrawVisit(Transform t, float alpha)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        Graphic g = null;
        var comps = go.Components;
        for (int k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            if (c._destroyed) continue;
            if (c is CanvasGroup cg)
            {
                if (cg.enabled) alpha = cg.ignoreParentGroups ? cg.alpha : alpha * cg.alpha;
            }
            else if (c is Graphic gg) g ??= gg;
            else if (c is Canvas nested && !nested.enabled && !ReferenceEquals(nested, _drawRoot)) return;
        }
        if (alpha <= 0f) return;
        if (g != null && g.enabled && t is RectTransform)
            _drawItems.Add(new UIDrawItem { graphic = g, groupAlpha = alpha, root = _drawRoot });
        var children = t._children;
        for (int i = 0; i < children.Count; i++) DrawVisit(children[i], alpha);
    }
}
