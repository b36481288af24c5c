using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over one fixed step (uses the mass).</summary>
    Force = 0,
    /// <summary>An impulse (mass × velocity change), applied at once.</summary>
    Impulse = 1,
    /// <summary>A velocity change, regardless of mass.</summary>
    VelocityChange = 2,
    /// <summary>An acceleration over one fixed step, regardless of mass.</summary>
    Acceleration = 5,
}

/// <summary>
/// Puts its object under physics control. A dynamic body (the default) falls with gravity, takes forces and is
/// pushed by contacts; its pose is written back to the Transform after each fixed step. A kinematic body is moved
/// by its Transform (or <see cref="MovePosition"/>) and pushes dynamic bodies without being pushed. The colliders
/// on the body's own object form its shape; colliders on child objects follow their Transform and report
/// contacts on behalf of the body.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    internal Vector3 _velocity;
    internal Vector3 _angularVelocity;

    /// <summary>Linear drag: the velocity loses drag × step of itself each fixed step.</summary>
    public float drag;

    /// <summary>Angular drag, the same for the spin.</summary>
    public float angularDrag = 0.05f;

    internal bool _registered;
    internal RigidBody _body;
    internal bool _parked;
    /// <summary>The parking spot of the body while parked, or -1.</summary>
    internal int _parkSlot = -1;
    internal int _syncedVersion;
    internal Vector3 _pendingVelocityChange;
    internal Vector3 _pendingMove;
    internal bool _hasPendingMove;
    internal readonly List<Collider> _compound = new(2);

    public float mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-7f);
            RefreshMass();
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (_body != null) _body.AffectedByGravity = value;
        }
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            // A body starts at rest after switching, either way.
            _velocity = _angularVelocity = _pendingVelocityChange = Vector3.Zero;
            _isKinematic = value;
            PhysicsSystem.Instance.OnMotionTypeChanged(this);
        }
    }

    internal bool IsDynamic => !_isKinematic;

    /// <summary>World-space velocity in metres per second. A kinematic body keeps the value but is not moved by it.</summary>
    public Vector3 velocity
    {
        get => _body != null && !_isKinematic ? _body.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (_body != null && !_isKinematic)
            {
                _body.Velocity = value;
                _body.SetActivationState(true);
            }
        }
    }

    /// <summary>Spin in radians per second about the world axes.</summary>
    public Vector3 angularVelocity
    {
        get => _body != null && !_isKinematic ? _body.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (_body != null && !_isKinematic)
            {
                _body.AngularVelocity = value;
                _body.SetActivationState(true);
            }
        }
    }

    /// <summary>Adds to the velocity at the next fixed step; ignored by kinematic bodies.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        float dt = Time.fixedDeltaTime;
        _pendingVelocityChange += mode switch
        {
            ForceMode.Impulse => force / _mass,
            ForceMode.VelocityChange => force,
            ForceMode.Acceleration => force * dt,
            _ => force * (dt / _mass),
        };
    }

    /// <summary>Moves the body to a world position at the next fixed step (the Transform follows then).</summary>
    public void MovePosition(Vector3 position)
    {
        _pendingMove = position;
        _hasPendingMove = true;
    }

    internal void RefreshMass()
    {
        if (_body != null) _body.SetMassInertia(_mass);
    }

    internal override void OnEngineEnable() => PhysicsSystem.Instance.Register(this);

    internal override void OnEngineDisable() => PhysicsSystem.Instance.Unregister(this);

    internal override void OnEngineDestroy() => PhysicsSystem.Instance.Release(this);
}
