using System.Numerics;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>A box aligned with its object's axes, scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center { get => _center; set { _center = value; MarkGeometryDirty(); } }

    /// <summary>Full extents in the object's local space.</summary>
    public Vector3 size { get => _size; set { _size = value; MarkGeometryDirty(); } }

    internal override ShapeGeometry BuildGeometry(Vector3 lossyScale, Quaternion rotation) =>
        ShapeGeometry.Box(_center * lossyScale, Abs(_size * lossyScale) * 0.5f);
}
