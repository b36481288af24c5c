/*
 * Stores a box as centre and half-size; full size and corners are computed on each read, and
 * SetMinMax converts corners back to that form.
 */
using System.Numerics;

namespace Platform;

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    /// <summary>
    /// Corners are not sorted: on an axis with min 3 and max 1 the extent becomes -1 and the centre
    /// 2, so Contains finds no point.
    /// </summary>
    public void SetMinMax(Vector3 min, Vector3 max)
    {
        extents = (max - min) * 0.5f;
        // Needs the new extents, so it follows their assignment.
        center = min + extents;
    }

    public readonly bool Contains(Vector3 p) =>
        p.X >= center.X - extents.X && p.X <= center.X + extents.X &&
        p.Y >= center.Y - extents.Y && p.Y <= center.Y + extents.Y &&
        p.Z >= center.Z - extents.Z && p.Z <= center.Z + extents.Z;

    /// <summary>
    /// Touching faces count: centres 3 apart with extents 1 and 2 pass as 3 &lt;= 3.
    /// </summary>
    public readonly bool Intersects(Bounds other) =>
        MathF.Abs(center.X - other.center.X) <= extents.X + other.extents.X &&
        MathF.Abs(center.Y - other.center.Y) <= extents.Y + other.extents.Y &&
        MathF.Abs(center.Z - other.center.Z) <= extents.Z + other.extents.Z;

    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}
