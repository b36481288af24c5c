using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>
/// Base of the 3D colliders. The shape follows its object's world position, rotation and scale; tag and layer are
/// the object's. Triggers report overlaps and block nothing; solid colliders block character movers and rigid
/// bodies. Which pairs report contacts is listed at the top of PhysicsSystem.Contacts.cs.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int _nextSerial;

    /// <summary>Creation order; sorts query results and contact events.</summary>
    internal int _serial = ++_nextSerial;

    private bool _isTrigger;

    /// <summary>A trigger reports overlaps and blocks nothing.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // Bodies resting on it must drop the contact at once, even asleep.
            if (_shape != null) PhysicsSystem.DropContacts(_shape.RigidBody);
        }
    }

    // Bookkeeping of the physics system; none of it is valid while the collider is not registered.
    internal bool _registered;
    internal Rigidbody _attached;
    internal bool _compound;
    internal ColliderShape _shape;
    internal ColliderShape _shapeObject;
    internal RigidBody _body;
    internal int _syncedVersion;
    internal bool _geometryDirty;
    /// <summary>The parking spot of its own body while put away, or -1.</summary>
    internal int _parkSlot = -1;

    /// <summary>The rigid body this collider moves with: the nearest one on its object or a parent.</summary>
    public Rigidbody attachedRigidbody => PhysicsSystem.FindAttached(this, false);

    /// <summary>World-space box around the shape as it is now.</summary>
    public Bounds bounds
    {
        get
        {
            var t = transform;
            var geo = BuildGeometry(t.lossyScale, t.rotation);
            JQuaternion q = Upright ? JQuaternion.Identity : t.rotation;
            JVector p = t.position;
            geo.WorldBounds(q, p, out var min, out var max);
            var b = new Bounds();
            b.SetMinMax(min, max);
            return b;
        }
    }

    /// <summary>The shape in the body frame (the object's position and, unless <see cref="Upright"/>, its rotation).</summary>
    internal abstract ShapeGeometry BuildGeometry(Vector3 lossyScale, Quaternion rotation);

    /// <summary>Upright shapes ignore the object's rotation (the character mover's capsule).</summary>
    internal virtual bool Upright => false;

    internal void MarkGeometryDirty()
    {
        _geometryDirty = true;
        PhysicsSystem._geometryChanged = true;
    }

    internal static void ResetSerials() => _nextSerial = 0;

    internal override void OnEngineEnable() => PhysicsSystem.Instance.Register(this);

    internal override void OnEngineDisable() => PhysicsSystem.Instance.Unregister(this);

    internal override void OnEngineDestroy() => PhysicsSystem.Instance.Release(this);

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}

/// <summary>
/// What a collision callback receives: the other collider and its object. The engine reuses one instance for
/// every callback; keep the collider, not the Collision.
/// </summary>
public sealed class Collision
{
    public Collider collider { get; internal set; }
    public GameObject gameObject => collider?.gameObject;
    public Transform transform => collider?.transform;
    public Rigidbody rigidbody => collider?.attachedRigidbody;
}
