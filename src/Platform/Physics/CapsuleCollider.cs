using System.Numerics;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>
/// A capsule along one local axis (<see cref="direction"/> 0 = X, 1 = Y, 2 = Z). <see cref="height"/> is the full
/// length including both caps; the radius follows the larger scale of the two other axes.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 center { get => _center; set { _center = value; MarkGeometryDirty(); } }
    public float radius { get => _radius; set { _radius = value; MarkGeometryDirty(); } }
    public float height { get => _height; set { _height = value; MarkGeometryDirty(); } }
    public int direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); MarkGeometryDirty(); } }

    internal override ShapeGeometry BuildGeometry(Vector3 lossyScale, Quaternion rotation)
    {
        var s = Abs(lossyScale);
        float along = _direction == 0 ? s.X : _direction == 1 ? s.Y : s.Z;
        float across = _direction == 0 ? MathF.Max(s.Y, s.Z) : _direction == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = _radius * across;
        return ShapeGeometry.Capsule(_center * lossyScale, r, MathF.Max(_height * along, 2f * r), _direction);
    }
}
