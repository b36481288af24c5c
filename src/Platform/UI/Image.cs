using System.Numerics;

namespace Platform;

/// <summary>
/// A sprite (or a plain rectangle without one) tinted by <see cref="Graphic.color"/>. Simple images stretch the
/// sprite over the rectangle (or fit it, with <see cref="preserveAspect"/>); sliced images keep the sprite's
/// border at its size and stretch the middle; filled images show the part given by <see cref="fillAmount"/>.
/// </summary>
public class Image : Graphic
{
    public enum Type { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }

    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }

    public enum OriginHorizontal { Left = 0, Right = 1 }

    public enum OriginVertical { Bottom = 0, Top = 1 }

    public enum Origin90 { BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3 }

    public enum Origin180 { Bottom = 0, Left = 1, Top = 2, Right = 3 }

    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    public Sprite sprite;

    /// <summary>Tiled draws like sliced.</summary>
    public Type type = Type.Simple;

    public FillMethod fillMethod = FillMethod.Radial360;

    /// <summary>Where the fill starts, as the value of the origin enum of the <see cref="fillMethod"/>.</summary>
    public int fillOrigin;

    /// <summary>Radial fills turn clockwise on the screen.</summary>
    public bool fillClockwise = true;

    public bool fillCenter = true;

    /// <summary>Simple and filled images keep the sprite's aspect ratio inside the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>Sliced borders are drawn at sprite size ÷ this factor.</summary>
    public float pixelsPerUnitMultiplier = 1f;

    private float _fillAmount = 1f;

    /// <summary>0..1; values outside are clamped.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public override void SetNativeSize()
    {
        var rt = rectTransform;
        if (rt == null || sprite == null) return;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = sprite.rect.size / MathF.Max(0.01f, pixelsPerUnitMultiplier);
    }

    /// <summary>The part of the rectangle the sprite covers: the whole rectangle, or the centred fit when the
    /// aspect is preserved. Local units.</summary>
    public Rect GetDrawingRect()
    {
        var rt = rectTransform;
        if (rt == null) return default;
        var r = rt.rect;
        if (!preserveAspect || sprite == null || type == Type.Sliced || type == Type.Tiled) return r;
        var s = sprite.rect.size;
        if (s.X <= 0f || s.Y <= 0f || r.width <= 0f || r.height <= 0f) return r;
        float spriteAspect = s.X / s.Y, rectAspect = r.width / r.height;
        if (spriteAspect > rectAspect)
        {
            float h = r.width / spriteAspect;
            return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
        }
        float w = r.height * spriteAspect;
        return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
    }

    /// <summary>Triangles (three points each) of the filled part in the unit square (0..1, y up) of the
    /// drawing rectangle. Returns the number of points written (at most <see cref="ImageFill.MaxPoints"/>).</summary>
    public int GetFillTriangles(Span<Vector2> points) =>
        type == Type.Filled
            ? ImageFill.Triangles(fillMethod, fillOrigin, fillClockwise, _fillAmount, points)
            : ImageFill.Triangles(FillMethod.Horizontal, 0, true, 1f, points);
}
