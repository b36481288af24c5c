/// <summary>A rectangle overlap test over UI elements; each rectangle is taken in its own local coordinates.</summary>
public class OverlapChecker : Behaviour
{
    /// <summary>True as soon as one pair (i &lt; j) overlaps.</summary>
    public bool CheckOverlap(List<RectTransform> rects)
    {
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                if (RectsOverlap(rects[i], rects[j])) return true;
        return false;
    }

    /// <summary>One-sided: rect1 contains the minimum or the maximum corner of rect2.</summary>
    public bool RectsOverlap(RectTransform rect1, RectTransform rect2)
    {
        var a = rect1.rect;
        var b = rect2.rect;
        return a.Contains(b.min) || a.Contains(b.max);
    }
}
