/*
 * Checks the triangles that ImageFill.Triangles makes for a partly filled image, laid out in a
 * unit square with y pointing up. The function writes points into the caller's buffer and returns
 * how many it wrote, three per triangle. Area measures how much is filled and Covers, built on
 * Cross, tells which side is filled.
 */
using System.Numerics;
using Platform;

public sealed class ImageFillTests
{
    /// <summary>
    /// Takes absolute areas, so the winding of a triangle does not matter. Overlapping triangles
    /// would be counted twice and make the sum too large.
    /// </summary>
    private static float Area(ReadOnlySpan<Vector2> tris, int n)
    {
        float a = 0;
        for (int i = 0; i < n; i += 3)
        {
            var p = tris[i]; var q = tris[i + 1]; var r = tris[i + 2];
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X)) * 0.5f;
        }
        return a;
    }

    private static bool Covers(ReadOnlySpan<Vector2> tris, int n, Vector2 pt)
    {
        for (int i = 0; i < n; i += 3)
        {
            var a = tris[i]; var b = tris[i + 1]; var c = tris[i + 2];
            float d1 = Cross(a, b, pt), d2 = Cross(b, c, pt), d3 = Cross(c, a, pt);
            // A point is inside when the three cross products do not have mixed signs. Zero counts
            // as neither sign, so a point on an edge is covered.
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos)) return true;
        }
        return false;
    }

    /// <summary>
    /// Positive when p lies to the left of the line from a to b, negative to the right, zero on it.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.3f, 0.3f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.6f, 0.6f)]
    [InlineData(Image.FillMethod.Radial360, 2, 0.25f, 0.25f)]
    [InlineData(Image.FillMethod.Radial360, 0, 0.5f, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 1, 0.75f, 0.75f)]
    [InlineData(Image.FillMethod.Radial360, 3, 1f, 1f)]
    [InlineData(Image.FillMethod.Radial360, 0, 0f, 0f)]
    public void FilledArea_MatchesAmount_AtSymmetricFills(Image.FillMethod method, int origin, float amount, float area)
    {
        // MaxPoints sizes the buffer for whichever fill method is tested; only the first n entries
        // are read afterwards.
        Span<Vector2> tris = stackalloc Vector2[ImageFill.MaxPoints];
        int n = ImageFill.Triangles(method, origin, true, amount, tris);
        // Radial amounts equal the area only at symmetric angles such as quarter turns. A
        // sixteenth of a turn from the top would cover about 0.052 of the square, not 0.0625, so
        // such amounts do not belong in this table.
        Assert.Equal(area, Area(tris, n), 4);
    }

    [Theory]
    // A clockwise quarter from the top covers the upper-right quadrant; anticlockwise the upper-left.
    [InlineData(true, 0.75f, 0.8f, true)]
    [InlineData(true, 0.25f, 0.8f, false)]
    [InlineData(false, 0.25f, 0.8f, true)]
    [InlineData(false, 0.75f, 0.8f, false)]
    public void RadialFill_TurnsTheChosenWay(bool clockwise, float x, float y, bool covered)
    {
        Span<Vector2> tris = stackalloc Vector2[ImageFill.MaxPoints];
        int n = ImageFill.Triangles(Image.FillMethod.Radial360, (int)Image.Origin360.Top, clockwise, 0.25f, tris);
        Assert.Equal(covered, Covers(tris, n, new Vector2(x, y)));
    }

    [Fact]
    public void HorizontalFill_FromRight_KeepsTheRightPart()
    {
        Span<Vector2> tris = stackalloc Vector2[ImageFill.MaxPoints];
        int n = ImageFill.Triangles(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right, true, 0.25f, tris);
        // A quarter kept on the right starts at x = 0.75, so 0.9 lies inside and 0.7 just outside.
        Assert.True(Covers(tris, n, new Vector2(0.9f, 0.5f)));
        Assert.False(Covers(tris, n, new Vector2(0.7f, 0.5f)));
    }
}
