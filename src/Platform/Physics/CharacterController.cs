using System.Numerics;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>Which sides of a character mover touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it slides along static solid colliders and keeps its height, so
/// it walks on the ground plane it stands on (it never climbs onto things or falls). It counts as a moving
/// collider: triggers it enters and leaves report contacts, and so do the solids it rubs against.
/// </summary>
public sealed class CharacterController : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _skinWidth = 0.08f;

    public Vector3 center { get => _center; set { _center = value; MarkGeometryDirty(); } }
    public float radius { get => _radius; set { _radius = value; MarkGeometryDirty(); } }

    /// <summary>Full height of the capsule, both caps included.</summary>
    public float height { get => _height; set { _height = value; MarkGeometryDirty(); } }

    /// <summary>The gap the mover keeps to walls; solids within it count as touching.</summary>
    public float skinWidth { get => _skinWidth; set => _skinWidth = MathF.Max(0f, value); }

    /// <summary>Whether the last move ended standing on something (a solid under the feet, or the ground level y = 0).</summary>
    public bool isGrounded { get; internal set; }

    /// <summary>Displacement of the last move over the frame time.</summary>
    public Vector3 velocity { get; internal set; }

    public CollisionFlags collisionFlags { get; internal set; }

    /// <summary>
    /// Moves by <paramref name="motion"/> in the ground plane (its vertical part is dropped), sliding along the
    /// static solid colliders in the way and pushing out of any it overlaps.
    /// </summary>
    public CollisionFlags Move(Vector3 motion) => PhysicsSystem.Instance.MoveCharacter(this, motion);

    internal override bool Upright => true;

    internal override ShapeGeometry BuildGeometry(Vector3 lossyScale, Quaternion rotation)
    {
        var s = Abs(lossyScale);
        float r = _radius * MathF.Max(s.X, s.Z);
        JVector offset = Vector3.Transform(_center * lossyScale, rotation);
        return ShapeGeometry.Capsule(offset, r, MathF.Max(_height * s.Y, 2f * r), 1);
    }
}
