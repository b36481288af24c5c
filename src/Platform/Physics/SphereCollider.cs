using System.Numerics;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center { get => _center; set { _center = value; MarkGeometryDirty(); } }

    public float radius { get => _radius; set { _radius = value; MarkGeometryDirty(); } }

    internal override ShapeGeometry BuildGeometry(Vector3 lossyScale, Quaternion rotation)
    {
        var s = Abs(lossyScale);
        return ShapeGeometry.Sphere(_center * lossyScale, _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
