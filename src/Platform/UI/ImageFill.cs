using System.Numerics;

namespace Platform;

/// <summary>The geometry of filled images, in the unit square of the image (0..1, y up).</summary>
public static class ImageFill
{
    /// <summary>Enough room for any fill's triangles.</summary>
    public const int MaxPoints = 96;

    public static int Triangles(Image.FillMethod method, int origin, bool clockwise, float amount, Span<Vector2> output)
    {
        amount = Mathf.Clamp01(amount);
        if (amount <= 0f) return 0;
        switch (method)
        {
            case Image.FillMethod.Horizontal:
                return origin == 1 ? Quad(1f - amount, 0f, 1f, 1f, output) : Quad(0f, 0f, amount, 1f, output);
            case Image.FillMethod.Vertical:
                return origin == 1 ? Quad(0f, 1f - amount, 1f, 1f, output) : Quad(0f, 0f, 1f, amount, output);
        }

        // Radial: a centre, the span of directions the full fill sweeps, and the part of it the amount covers.
        Vector2 c;
        float lo, span;
        switch (method)
        {
            case Image.FillMethod.Radial90:
                span = 90f;
                switch (origin & 3)
                {
                    case 0: c = new(0, 0); lo = 0f; break;
                    case 1: c = new(0, 1); lo = 270f; break;
                    case 2: c = new(1, 1); lo = 180f; break;
                    default: c = new(1, 0); lo = 90f; break;
                }
                break;
            case Image.FillMethod.Radial180:
                span = 180f;
                switch (origin & 3)
                {
                    case 0: c = new(0.5f, 0); lo = 0f; break;
                    case 1: c = new(0, 0.5f); lo = -90f; break;
                    case 2: c = new(0.5f, 1); lo = 180f; break;
                    default: c = new(1, 0.5f); lo = 90f; break;
                }
                break;
            default:
                span = 360f;
                c = new(0.5f, 0.5f);
                float start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
                // A full turn starts at the origin's edge and turns either way from it.
                lo = clockwise ? start - 360f : start;
                break;
        }
        float sweep = span * amount;
        // Angles grow anticlockwise (y up); a clockwise fill keeps the top of the span.
        float a0 = clockwise ? lo + span - sweep : lo;
        float a1 = a0 + sweep;

        int n = 0;
        Span<Vector2> poly = stackalloc Vector2[12];
        Span<Vector2> tmp = stackalloc Vector2[12];
        for (float a = a0; a < a1 - 1e-4f; a += 90f)
        {
            float b = MathF.Min(a + 90f, a1);
            int count = Wedge(c, a, b, poly, tmp);
            for (int i = 1; i + 1 < count && n + 3 <= output.Length; i++)
            {
                output[n++] = poly[0];
                output[n++] = poly[i];
                output[n++] = poly[i + 1];
            }
        }
        return n;
    }

    private static int Quad(float x0, float y0, float x1, float y1, Span<Vector2> o)
    {
        o[0] = new(x0, y0); o[1] = new(x0, y1); o[2] = new(x1, y1);
        o[3] = new(x0, y0); o[4] = new(x1, y1); o[5] = new(x1, y0);
        return 6;
    }

    /// <summary>The unit square clipped to the wedge from <paramref name="c"/> between two directions (degrees,
    /// anticlockwise, at most 90° apart).</summary>
    private static int Wedge(Vector2 c, float fromDeg, float toDeg, Span<Vector2> poly, Span<Vector2> tmp)
    {
        poly[0] = new(0, 0); poly[1] = new(1, 0); poly[2] = new(1, 1); poly[3] = new(0, 1);
        int count = 4;
        float r0 = fromDeg * Mathf.Deg2Rad, r1 = toDeg * Mathf.Deg2Rad;
        var d0 = new Vector2(MathF.Cos(r0), MathF.Sin(r0));
        var d1 = new Vector2(MathF.Cos(r1), MathF.Sin(r1));
        // Left of d0, and right of d1.
        count = Clip(poly, count, tmp, c, new Vector2(-d0.Y, d0.X));
        count = Clip(tmp, count, poly, c, new Vector2(d1.Y, -d1.X));
        return count;
    }

    /// <summary>Keeps the part of a convex polygon where dot(p - c, n) ≥ 0.</summary>
    private static int Clip(Span<Vector2> src, int count, Span<Vector2> dst, Vector2 c, Vector2 n)
    {
        int m = 0;
        for (int i = 0; i < count; i++)
        {
            var p = src[i];
            var q = src[(i + 1) % count];
            float dp = Vector2.Dot(p - c, n), dq = Vector2.Dot(q - c, n);
            if (dp >= 0f) dst[m++] = p;
            if ((dp >= 0f) != (dq >= 0f))
            {
                float t = dp / (dp - dq);
                dst[m++] = p + (q - p) * t;
            }
        }
        return m;
    }
}
