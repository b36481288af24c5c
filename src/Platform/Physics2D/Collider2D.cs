using System.Numerics;

namespace Platform;

/// <summary>
/// Base of the 2D colliders used between UI elements (and flat objects). A collider's shape lives in its
/// object's local space and follows the object's transform, so on an overlay canvas it moves with the element's
/// rectangle on the screen. Two overlapping colliders of which at least one is a trigger are in contact: the
/// behaviours of both objects get <see cref="Behaviour.OnTriggerEnter2D"/> once when the contact begins and
/// <see cref="Behaviour.OnTriggerExit2D"/> once when it ends — also when either collider is disabled, its object
/// deactivated or destroyed (at the next fixed step). Contacts are found in the fixed step, after FixedUpdate.
/// </summary>
public abstract class Collider2D : Behaviour
{
    public bool isTrigger;

    /// <summary>Centre of the shape relative to the object's origin (the pivot of a UI element), local units.</summary>
    public Vector2 offset;

    internal bool _inWorld;

    /// <summary>The 2D body on this object or above it, if any.</summary>
    public Rigidbody2D attachedRigidbody => GetComponentInParent<Rigidbody2D>();

    internal override void OnEngineEnable() => Physics2DSystem.Instance.Add(this);

    internal override void OnEngineDisable() => Physics2DSystem.Instance.Remove(this);

    /// <summary>The shape's four corners in world space (x, y), anticlockwise in local space.</summary>
    internal abstract void WorldCorners(Span<Vector2> corners);

    /// <summary>The world-space axis-aligned bounds of the shape (x, y).</summary>
    public Rect bounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            WorldCorners(c);
            return Physics2DSystem.Bounds(c);
        }
    }

    /// <summary>True when the world point (x, y) lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        WorldCorners(c);
        return UISystem.InsideQuad(c, point);
    }

    /// <summary>True when the two shapes overlap now.</summary>
    public bool IsTouching(Collider2D other)
    {
        if (other == null) return false;
        Span<Vector2> a = stackalloc Vector2[4];
        Span<Vector2> b = stackalloc Vector2[4];
        WorldCorners(a);
        other.WorldCorners(b);
        return Physics2DSystem.Overlap(a, b);
    }
}

/// <summary>A rectangle of <see cref="size"/> (local units) centred on <see cref="Collider2D.offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = new(1f, 1f);

    internal override void WorldCorners(Span<Vector2> corners)
    {
        var h = size * 0.5f;
        var m = transform.localToWorldMatrix;
        var a = Vector3.Transform(new Vector3(offset.X - h.X, offset.Y - h.Y, 0), m);
        var b = Vector3.Transform(new Vector3(offset.X + h.X, offset.Y - h.Y, 0), m);
        var c = Vector3.Transform(new Vector3(offset.X + h.X, offset.Y + h.Y, 0), m);
        var d = Vector3.Transform(new Vector3(offset.X - h.X, offset.Y + h.Y, 0), m);
        corners[0] = new(a.X, a.Y); corners[1] = new(b.X, b.Y);
        corners[2] = new(c.X, c.Y); corners[3] = new(d.X, d.Y);
    }
}

public enum RigidbodyType2D { Dynamic = 0, Kinematic = 1, Static = 2 }

/// <summary>
/// A 2D body. Contacts do not need one (any two overlapping colliders with a trigger among them touch); a body
/// with <see cref="simulated"/> off takes its colliders out of contact. Nothing here is moved by forces.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    public bool simulated = true;
    public float gravityScale = 1f;
    public Vector2 velocity;

    public bool isKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }
}
