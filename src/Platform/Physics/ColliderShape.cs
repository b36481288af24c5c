using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform;

internal enum ShapeKind : byte { Sphere, Box, Capsule }

/// <summary>
/// The scaled geometry of one collider in its body's frame: a sphere, an axis-aligned box or a capsule along one
/// axis, offset from the body origin. Also a support map of its own, so a mover can sweep it without a shape object.
/// </summary>
internal struct ShapeGeometry : ISupportMappable
{
    public ShapeKind kind;
    public JVector offset;
    public JVector half;
    public float radius;
    public float halfLength;
    public int axis;

    private const float MinExtent = 1e-4f;

    public static ShapeGeometry Sphere(JVector offset, float radius) =>
        new() { kind = ShapeKind.Sphere, offset = offset, radius = MathF.Max(radius, MinExtent) };

    public static ShapeGeometry Box(JVector offset, JVector half) => new()
    {
        kind = ShapeKind.Box,
        offset = offset,
        half = new JVector(MathF.Max(half.X, MinExtent), MathF.Max(half.Y, MinExtent), MathF.Max(half.Z, MinExtent)),
    };

    /// <summary>A capsule of total length <paramref name="height"/> (both caps included) along <paramref name="axis"/>.</summary>
    public static ShapeGeometry Capsule(JVector offset, float radius, float height, int axis)
    {
        radius = MathF.Max(radius, MinExtent);
        return new ShapeGeometry
        {
            kind = ShapeKind.Capsule,
            offset = offset,
            radius = radius,
            halfLength = MathF.Max(0f, height * 0.5f - radius),
            axis = Math.Clamp(axis, 0, 2),
        };
    }

    public readonly void SupportMap(in JVector direction, out JVector result)
    {
        switch (kind)
        {
            case ShapeKind.Box:
                result = new JVector(
                    offset.X + (direction.X >= 0f ? half.X : -half.X),
                    offset.Y + (direction.Y >= 0f ? half.Y : -half.Y),
                    offset.Z + (direction.Z >= 0f ? half.Z : -half.Z));
                return;
            case ShapeKind.Capsule:
            {
                var round = Round(direction, radius);
                float along = axis == 0 ? direction.X : axis == 1 ? direction.Y : direction.Z;
                float h = along >= 0f ? halfLength : -halfLength;
                result = offset + round;
                if (axis == 0) result.X += h;
                else if (axis == 1) result.Y += h;
                else result.Z += h;
                return;
            }
            default:
                result = offset + Round(direction, radius);
                return;
        }
    }

    public readonly void GetCenter(out JVector point) => point = offset;

    private static JVector Round(in JVector d, float r)
    {
        float len = d.Length();
        return len > 1e-12f ? d * (r / len) : new JVector(r, 0f, 0f);
    }

    /// <summary>The exact world box of the shape at a body pose (not the padded box the broad phase keeps).</summary>
    public readonly void WorldBounds(in JQuaternion orientation, in JVector position, out JVector min, out JVector max)
    {
        min = default;
        max = default;
        for (int a = 0; a < 3; a++)
        {
            var e = a == 0 ? JVector.UnitX : a == 1 ? JVector.UnitY : JVector.UnitZ;
            var local = JVector.ConjugatedTransform(e, orientation);
            SupportMap(local, out var hi);
            SupportMap(-local, out var lo);
            float top = JVector.Dot(JVector.Transform(hi, orientation), e);
            float bottom = JVector.Dot(JVector.Transform(lo, orientation), e);
            if (a == 0) { min.X = bottom; max.X = top; }
            else if (a == 1) { min.Y = bottom; max.Y = top; }
            else { min.Z = bottom; max.Z = top; }
        }
        min += position;
        max += position;
    }

    /// <summary>Mass, centre and inertia about the body origin at unit density (a capsule counts as its cylinder of full height).</summary>
    public readonly void MassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        float ix, iy, iz;
        switch (kind)
        {
            case ShapeKind.Box:
                mass = 8f * half.X * half.Y * half.Z;
                ix = mass / 3f * (half.Y * half.Y + half.Z * half.Z);
                iy = mass / 3f * (half.X * half.X + half.Z * half.Z);
                iz = mass / 3f * (half.X * half.X + half.Y * half.Y);
                break;
            case ShapeKind.Capsule:
            {
                float full = 2f * (halfLength + radius);
                mass = MathF.PI * radius * radius * 2f * halfLength + 4f / 3f * MathF.PI * radius * radius * radius;
                float along = 0.5f * mass * radius * radius;
                float across = mass * (3f * radius * radius + full * full) / 12f;
                ix = axis == 0 ? along : across;
                iy = axis == 1 ? along : across;
                iz = axis == 2 ? along : across;
                break;
            }
            default:
                mass = 4f / 3f * MathF.PI * radius * radius * radius;
                ix = iy = iz = 0.4f * mass * radius * radius;
                break;
        }
        // Parallel axis: the body turns about its origin, not about the shape's centre.
        var o = offset;
        float oo = JVector.Dot(o, o);
        inertia = new JSymmetricMatrix(
            ix + mass * (oo - o.X * o.X), -mass * o.X * o.Y, -mass * o.X * o.Z,
            iy + mass * (oo - o.Y * o.Y), -mass * o.Y * o.Z,
            iz + mass * (oo - o.Z * o.Z));
        com = o;
    }

    public readonly bool SameAs(in ShapeGeometry other) =>
        kind == other.kind && offset == other.offset && half == other.half && radius == other.radius &&
        halfLength == other.halfLength && axis == other.axis;
}

/// <summary>The Jitter2 shape of one collider; it carries the link back to its collider.</summary>
internal sealed class ColliderShape : RigidBodyShape
{
    public readonly Collider collider;
    public ShapeGeometry geometry;

    public ColliderShape(Collider collider) => this.collider = collider;

    public override void SupportMap(in JVector direction, out JVector result) => geometry.SupportMap(direction, out result);

    public override void GetCenter(out JVector point) => point = geometry.offset;

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass) =>
        geometry.MassInertia(out inertia, out com, out mass);
}
