using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>
/// Runs the 3D physics on a Jitter2 world. Each fixed step: pending MovePosition calls, then every collider and
/// rigid body whose Transform changed is brought into the world, and, when there are dynamic bodies, they take
/// their queued forces, the world steps once on this thread (no worker threads) and they write their pose back to
/// their Transform; then the contacts of the step are found and dispatched (PhysicsSystem.Contacts.cs). Queries
/// and character moves bring changed Transforms in first as well, so they see the scene as it is when they run.
/// Static and kinematic bodies are placed where their Transforms are, not swept there.
///
/// Every collider's Jitter2 shape is a <see cref="ColliderShape"/> that links back to it. A standalone collider
/// has a body of its own (static, or kinematic when it moves: a character mover, or a collider under a rigid body
/// without being on the body's object). The colliders on a rigid body's own object are the shapes of that body.
/// </summary>
internal sealed partial class PhysicsSystem : EngineSystem
{
    public static readonly PhysicsSystem Instance = new();

    private World _world;
    private readonly List<Collider> _colliders = new(256);
    private readonly List<Rigidbody> _rigidbodies = new(64);
    private bool _bindingDirty;
    private bool _rebindAll;
    private readonly List<Collider> _unbound = new(16);

    // The colliders' Transforms and the versions last seen, side by side, so that the check before every query
    // touches one object per collider. Rebuilt when registrations change.
    private Transform[] _watched = new Transform[256];
    private int[] _watchedVersions = new int[256];
    private bool _watchStale;

    /// <summary>Set when any collider's size, centre or radius changes.</summary>
    internal static bool _geometryChanged;

    private World World => _world ??= CreateWorld();

    /// <summary>The world, if one has been made (for measuring; never makes one).</summary>
    internal World MadeWorld => _world;

    // A world made ahead on a worker: its buffers are large and zeroed when made, 9-16 ms that the first scene
    // with physics would otherwise pay in one frame. Empty, it is the same as one made on the spot.
    private Task<World> _ahead;

    /// <summary>Starts making the world on a worker, for the first scene that needs physics to take ready.</summary>
    internal void PrepareWorld()
    {
        if (_world == null && _ahead == null) _ahead = Task.Run(NewWorld);
    }

    private World CreateWorld()
    {
        long start = FrameProfile.Now();
        World w;
        if (_ahead != null)
        {
            w = _ahead.GetAwaiter().GetResult();
            _ahead = null;
            FrameProfile.EndWork(typeof(World), "taken", start);
            return w;
        }
        w = NewWorld();
        FrameProfile.EndWork(typeof(World), "created", start);
        return w;
    }

    private static World NewWorld()
    {
        var world = new World
        {
            // Jitter2 wants steps no longer than 1/60 s; two substeps keep a 0.02 s step within that.
            SubstepCount = 2,
            BroadPhaseFilter = SolidPairs.Instance,
            NarrowPhaseFilter = null,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        PhysicsReserve.Reserve(world);
        return world;
    }

    // ---- registration: colliders and rigid bodies join while active and enabled ----

    internal void Register(Collider c)
    {
        if (c._registered) return;
        c._registered = true;
        if (c._parkSlot >= 0)
        {
            // Its own body waits at a parking spot: the next sync puts it back where the collider is.
            FreeParkSlot(ref c._parkSlot);
            c._geometryDirty = true;
        }
        InsertBySerial(_colliders, c);
        _unbound.Add(c);
        _bindingDirty = true;
        _watchStale = true;
    }

    internal void Unregister(Collider c)
    {
        if (!c._registered) return;
        // The collider's shape and body stay in the world, parked: every pass and query skips unregistered
        // colliders, and a pooled object switched back on reuses them instead of building new ones.
        if (c._body != null && c._body.IsValid)
        {
            DropContacts(c._body);
            // A body of its own waits apart; a shape of a rigid body goes wherever that body goes.
            if (!c._compound && !_bulk) Park(c._body, ref c._parkSlot);
        }
        c._registered = false;
        RemoveBySerial(_colliders, c);
        _watchStale = true;
    }

    /// <summary>A destroyed collider gives its shape (and its own body) back to the world for good.</summary>
    internal void Release(Collider c)
    {
        Unregister(c);
        if (_bulk && c._shape != null)
        {
            _leftColliders.Add(c);
            return;
        }
        Detach(c);
        c._attached = null;
    }

    // ---- a whole scene going at once ----

    // Removing a level's 600-odd bodies from the world one by one took 7-40 ms of the frame that loads the next
    // scene, and emptying the world in place about as long. While a scene is destroyed the bodies of its colliders
    // and rigid bodies are left where they are; once it is gone, a world with nothing alive left in it is dropped
    // whole and the next one is made on a worker (the new scene takes it at its first use), or, if anything alive
    // still has a body in it (an object kept across loads), the bodies left behind are removed one by one.
    private bool _bulk;
    private readonly List<Collider> _leftColliders = new(256);
    private readonly List<Rigidbody> _leftBodies = new(64);

    /// <summary>From here until <see cref="EndBulkRelease"/>, destroyed physics objects leave their bodies behind.</summary>
    internal void BeginBulkRelease() => _bulk = true;

    /// <summary>Takes the bodies left behind since <see cref="BeginBulkRelease"/> out of the world.</summary>
    internal void EndBulkRelease()
    {
        _bulk = false;
        if (_leftColliders.Count == 0 && _leftBodies.Count == 0) return;
        if (_world != null && !AnyLiveBody())
        {
            _world.Dispose();
            _world = null;
            PrepareWorld();
            foreach (var c in _leftColliders)
            {
                c._shape = null;
                c._body = null;
                c._attached = null;
                c._parkSlot = -1;
            }
            foreach (var rb in _leftBodies)
            {
                rb._body = null;
                rb._compound.Clear();
                rb._parkSlot = -1;
            }
            ForgetParkSlots();
        }
        else
        {
            foreach (var c in _leftColliders)
            {
                Detach(c);
                c._attached = null;
            }
            foreach (var rb in _leftBodies)
            {
                for (int i = rb._compound.Count - 1; i >= 0; i--) Detach(rb._compound[i]);
                if (rb._body != null && rb._body.IsValid && _world != null) _world.Remove(rb._body);
                rb._body = null;
                FreeParkSlot(ref rb._parkSlot);
            }
        }
        _leftColliders.Clear();
        _leftBodies.Clear();
        _bindingDirty = _rebindAll = true;
    }

    // The queries' scratch lists keep the shapes of their last results.
    internal override void SceneUnloaded() => ClearScratch();

    private void ClearScratch()
    {
        _contactCandidates.Clear();
        _queryCandidates.Clear();
        _queryHits.Clear();
        _moveCandidates.Clear();
        _moveSolids.Clear();
        _moveFloors.Clear();
    }

    private bool AnyLiveBody()
    {
        foreach (var body in _world.RigidBodies)
        {
            if (ReferenceEquals(body, _world.NullBody)) continue;
            if (body.Tag is not EngineObject owner || !owner._destroyed) return true;
        }
        return false;
    }

    internal void Register(Rigidbody rb)
    {
        if (rb._registered) return;
        rb._registered = true;
        _rigidbodies.Add(rb);
        if (rb._parked && rb._body != null && rb._body.IsValid)
        {
            // Back from the pool: the same body and shapes, placed where the object now is, at rest.
            rb._parked = false;
            var t = rb.transform;
            var body = rb._body;
            body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            body.Position = t.position;
            body.Orientation = t.rotation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb._syncedVersion = t.version;
            FreeParkSlot(ref rb._parkSlot);
            if (!rb.isKinematic) body.SetActivationState(true);
            _bindingDirty = true;
            return;
        }
        rb._parked = false;
        FreeParkSlot(ref rb._parkSlot);
        _bindingDirty = _rebindAll = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (!rb._registered) return;
        rb._registered = false;
        _rigidbodies.Remove(rb);
        if (_bulk)
        {
            rb._parked = false;
            rb._velocity = rb._angularVelocity = rb._pendingVelocityChange = Vector3.Zero;
            if (rb._body != null) _leftBodies.Add(rb);
            return;
        }
        if (!rb.gameObject.activeInHierarchy && rb._body != null && rb._body.IsValid && !HasOtherActiveCollider(rb))
        {
            // The whole object went inactive (a pooled projectile, a creature): park the body with its shapes.
            DropContacts(rb._body);
            rb._body.MotionType = MotionType.Static;
            rb._parked = true;
            Park(rb._body, ref rb._parkSlot);
            rb._velocity = rb._angularVelocity = rb._pendingVelocityChange = Vector3.Zero;
            return;
        }
        rb._parked = false;
        // Its colliders carry on without it: they are bound again at the next sync.
        for (int i = rb._compound.Count - 1; i >= 0; i--) Detach(rb._compound[i]);
        if (rb._body != null && rb._body.IsValid && _world != null) _world.Remove(rb._body);
        rb._body = null;
        // A body switched off and on again starts at rest.
        rb._velocity = rb._angularVelocity = rb._pendingVelocityChange = Vector3.Zero;
        _bindingDirty = _rebindAll = true;
    }

    /// <summary>A destroyed rigid body leaves the world; its colliders are bound again elsewhere.</summary>
    internal void Release(Rigidbody rb)
    {
        if (rb._registered) Unregister(rb);
        if (_bulk && rb._parked)
        {
            rb._parked = false;
            if (rb._body != null) _leftBodies.Add(rb);
            return;
        }
        if (!rb._parked) return;
        rb._parked = false;
        for (int i = rb._compound.Count - 1; i >= 0; i--) Detach(rb._compound[i]);
        if (rb._body != null && rb._body.IsValid && _world != null) _world.Remove(rb._body);
        rb._body = null;
        FreeParkSlot(ref rb._parkSlot);
        _bindingDirty = _rebindAll = true;
    }

    private readonly List<Rigidbody> _preparing = new(8);
    private readonly List<Collider> _preparingColliders = new(16);

    /// <summary>Bodies and shapes for an inactive object's parts, parked as the pool would leave them.</summary>
    internal void Prepare(GameObject root)
    {
        if (root == null || root.activeInHierarchy) return;
        _preparing.Clear();
        root.GetComponentsInChildren(true, _preparing);
        foreach (var rb in _preparing)
        {
            if (rb._registered || rb._destroyed || (rb._body != null && rb._body.IsValid)) continue;
            CreateBody(rb);
            rb._body.MotionType = MotionType.Static;
            rb._parked = true;
            // Moved before its shapes are added, so they are put into the broad phase once, at the spot.
            Park(rb._body, ref rb._parkSlot);
        }
        _preparingColliders.Clear();
        root.GetComponentsInChildren(true, _preparingColliders);
        foreach (var c in _preparingColliders)
        {
            if (c._registered || c._destroyed || c._shape != null) continue;
            var attached = FindAttached(c, false);
            if (attached != null && (attached._body == null || !attached._body.IsValid || !attached._parked)) continue;
            c._attached = attached;
            c._compound = attached != null && c is not CharacterController && ReferenceEquals(attached._gameObject, c._gameObject);
            Attach(c, parked: true);
        }
        RunPathsOnce(_preparingColliders);
        _preparing.Clear();
        _preparingColliders.Clear();
    }

    /// <summary>Whether a registered collider under the body lives on an object that is still active.</summary>
    private static bool HasOtherActiveCollider(Rigidbody rb)
    {
        foreach (var c in rb._compound)
            if (c._registered && c.gameObject.activeInHierarchy) return true;
        return false;
    }

    internal void OnMotionTypeChanged(Rigidbody rb)
    {
        var body = rb._body;
        // A parked body stays static; it takes the new kind when its object comes back.
        if (body == null || rb._parked) return;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        if (!rb.isKinematic) body.SetActivationState(true);
    }

    /// <summary>Wakes a body and the bodies touching it, and makes the solver forget their contacts.</summary>
    internal static void DropContacts(RigidBody body)
    {
        if (body == null || !body.IsValid) return;
        foreach (var arbiter in body.Contacts)
        {
            if (arbiter.Body1.MotionType == MotionType.Dynamic) arbiter.Body1.SetActivationState(true);
            if (arbiter.Body2.MotionType == MotionType.Dynamic) arbiter.Body2.SetActivationState(true);
        }
        if (body.MotionType != MotionType.Static) body.SetActivationState(true);
        body.ClearContactCache();
    }

    /// <summary>The nearest rigid body on the collider's object or above it.</summary>
    internal static Rigidbody FindAttached(Collider c, bool registeredOnly)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && (!registeredOnly || rb._registered)) return rb;
        }
        return null;
    }

    private static void InsertBySerial(List<Collider> list, Collider c)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid]._serial < c._serial) lo = mid + 1;
            else hi = mid;
        }
        list.Insert(lo, c);
    }

    /// <summary>The list is in serial order, so the collider is found by halving instead of a scan.</summary>
    private static void RemoveBySerial(List<Collider> list, Collider c)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid]._serial < c._serial) lo = mid + 1;
            else hi = mid;
        }
        if (lo < list.Count && ReferenceEquals(list[lo], c)) list.RemoveAt(lo);
        else list.Remove(c);
    }

    // ---- binding colliders to bodies ----

    /// <summary>
    /// Gives new colliders their shapes; after a rigid body came or went, checks every collider's attachment, since
    /// the colliders on and under it now belong elsewhere.
    /// </summary>
    private void Rebind()
    {
        _bindingDirty = false;
        for (int i = 0; i < _rigidbodies.Count; i++)
            if (_rigidbodies[i]._body == null) CreateBody(_rigidbodies[i]);
        bool all = _rebindAll;
        _rebindAll = false;
        int count = all ? _colliders.Count : _unbound.Count;
        for (int i = 0; i < count; i++)
        {
            var c = all ? _colliders[i] : _unbound[i];
            if (!c._registered) continue;
            var attached = FindAttached(c, true);
            bool compound = attached != null && c is not CharacterController && ReferenceEquals(attached._gameObject, c._gameObject);
            if (c._shape != null && ReferenceEquals(attached, c._attached) && compound == c._compound) continue;
            Detach(c);
            c._attached = attached;
            c._compound = compound;
            Attach(c);
        }
        _unbound.Clear();
    }

    private void CreateBody(Rigidbody rb)
    {
        var t = rb.transform;
        var body = World.CreateRigidBody();
        PhysicsReserve.Reserve(body, moving: true);
        body.Tag = rb;
        body.Position = t.position;
        body.Orientation = t.rotation;
        body.Damping = (0f, 0f);
        body.AffectedByGravity = rb.useGravity;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb._body = body;
        rb.RefreshMass();
        rb._syncedVersion = t.version;
        if (!rb.isKinematic)
        {
            body.Velocity = rb._velocity;
            body.AngularVelocity = rb._angularVelocity;
        }
    }

    private void Attach(Collider c, bool parked = false)
    {
        var t = c.transform;
        var shape = c._shapeObject;
        if (shape == null || shape.RigidBody != null) c._shapeObject = shape = new ColliderShape(c);
        shape.geometry = c.BuildGeometry(t.lossyScale, t.rotation);
        c._syncedVersion = t.version;
        c._geometryDirty = false;
        RigidBody body;
        if (c._compound)
        {
            var rb = c._attached;
            body = rb._body;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb.RefreshMass();
            InsertBySerial(rb._compound, c);
        }
        else
        {
            body = World.CreateRigidBody();
            PhysicsReserve.Reserve(body, moving: c is CharacterController || c._attached != null);
            body.Tag = c;
            if (parked) Park(body, ref c._parkSlot);
            else body.Position = t.position;
            body.Orientation = c.Upright ? JQuaternion.Identity : t.rotation;
            body.MotionType = c is CharacterController || c._attached != null ? MotionType.Kinematic : MotionType.Static;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        c._shape = shape;
        c._body = body;
    }

    private void Detach(Collider c)
    {
        var shape = c._shape;
        if (shape == null) return;
        var body = shape.RigidBody;
        if (c._compound)
        {
            var rb = c._attached;
            if (body != null && body.IsValid)
            {
                body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                rb?.RefreshMass();
            }
            rb?._compound.Remove(c);
        }
        else if (body != null && body.IsValid && _world != null)
        {
            _world.Remove(body);
        }
        if (!c._compound) FreeParkSlot(ref c._parkSlot);
        c._shape = null;
        c._body = null;
    }

    // ---- keeping the world in step with the Transforms ----

    /// <summary>Brings new, removed and moved colliders and bodies into the world.</summary>
    internal void Sync()
    {
        if (_colliders.Count == 0 && _rigidbodies.Count == 0) return;
        if (_bindingDirty)
        {
            long start = FrameProfile.Now();
            Rebind();
            FrameProfile.EndWork(typeof(PhysicsSystem), "colliders bound", start);
        }

        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            var t = rb.transform;
            int v = t.version;
            if (v == rb._syncedVersion) continue;
            rb._syncedVersion = v;
            JQuaternion q = t.rotation;
            if (rb._body.Orientation != q) rb._body.Orientation = q;
            JVector p = t.position;
            if (rb._body.Position != p) rb._body.Position = p;
        }

        if (_watchStale) Rewatch();
        bool reshapes = _geometryChanged;
        _geometryChanged = false;
        var watched = _watched;
        var versions = _watchedVersions;
        for (int i = 0; i < _colliders.Count; i++)
        {
            int v = watched[i].version;
            if (v == versions[i] && !reshapes) continue;
            var c = _colliders[i];
            versions[i] = v;
            if (v == c._syncedVersion && !c._geometryDirty) continue;
            SyncCollider(c, watched[i], v);
        }
    }

    private void Rewatch()
    {
        _watchStale = false;
        int n = _colliders.Count;
        if (_watched.Length < n)
        {
            _watched = new Transform[n * 2];
            _watchedVersions = new int[n * 2];
        }
        for (int i = 0; i < n; i++)
        {
            _watched[i] = _colliders[i].transform;
            // Seen as changed once, so a collider that moved before it was watched is brought in.
            _watchedVersions[i] = _colliders[i]._syncedVersion - 1;
        }
        Array.Clear(_watched, n, _watched.Length - n);
    }

    private void SyncCollider(Collider c, Transform t, int v)
    {
        c._syncedVersion = v;
        c._geometryDirty = false;
        var shape = c._shape;
        var geometry = c.BuildGeometry(t.lossyScale, t.rotation);
        bool reshaped = !geometry.SameAs(shape.geometry);
        shape.geometry = geometry;
        if (!c._compound)
        {
            // Moving a body refreshes its bounds in the broad phase at once; each setter does, so skip unchanged ones.
            var body = c._body;
            JQuaternion q = c.Upright ? JQuaternion.Identity : t.rotation;
            if (body.Orientation != q) body.Orientation = q;
            JVector p = t.position;
            if (body.Position != p) body.Position = p;
        }
        else if (reshaped)
        {
            c._attached.RefreshMass();
        }
        if (reshaped)
        {
            shape.UpdateWorldBoundingBox(0f);
            _world.DynamicTree.Update(shape);
        }
    }

    // ---- the fixed step ----

    protected override void FixedStep()
    {
        if (_colliders.Count == 0 && _rigidbodies.Count == 0 && _contacts.Count == 0) return;
        float dt = Time.deltaTime;

        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            if (!rb._hasPendingMove) continue;
            rb._hasPendingMove = false;
            rb.transform.position = rb._pendingMove;
        }

        Sync();

        bool anyDynamic = false;
        for (int i = 0; i < _rigidbodies.Count; i++)
            if (_rigidbodies[i].IsDynamic) { anyDynamic = true; break; }
        if (anyDynamic)
        {
            ApplyForces(dt);
            long start = FrameProfile.Now();
            _world.Step(dt, false);
            FrameProfile.EndWork(typeof(World), "step", start);
            WriteBack();
            // Colliders on child objects of the bodies just moved follow them before contacts are looked for.
            Sync();
        }

        long found = FrameProfile.Now();
        FindContacts();
        FrameProfile.EndWork(typeof(PhysicsSystem), "contacts found", found);
        DispatchContacts();
    }

    private void ApplyForces(float dt)
    {
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            if (!rb.IsDynamic) continue;
            var body = rb._body;
            var change = rb._pendingVelocityChange;
            rb._pendingVelocityChange = Vector3.Zero;
            bool push = change != Vector3.Zero;
            if (!push && !body.IsActive) continue;
            if (push || rb.drag > 0f)
            {
                Vector3 v = body.Velocity;
                v += change;
                if (rb.drag > 0f) v *= Mathf.Clamp01(1f - rb.drag * dt);
                body.Velocity = v;
            }
            if (rb.angularDrag > 0f)
            {
                Vector3 w = body.AngularVelocity;
                body.AngularVelocity = w * Mathf.Clamp01(1f - rb.angularDrag * dt);
            }
            if (push) body.SetActivationState(true);
        }
    }

    private void WriteBack()
    {
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            if (!rb.IsDynamic || !rb._body.IsActive) continue;
            var t = rb.transform;
            t.SetPositionAndRotation(rb._body.Position, rb._body.Orientation);
            int v = t.version;
            rb._syncedVersion = v;
            var compound = rb._compound;
            for (int k = 0; k < compound.Count; k++) compound[k]._syncedVersion = v;
        }
    }

    internal override void Reset()
    {
        _rayMask = 0;
        _collision.collider = null;
        foreach (var c in _colliders)
        {
            c._registered = false;
            c._shape = null;
            c._body = null;
            c._attached = null;
            c._compound = false;
            c._parkSlot = -1;
        }
        foreach (var rb in _rigidbodies)
        {
            rb._registered = false;
            rb._body = null;
            rb._compound.Clear();
            rb._parkSlot = -1;
        }
        ForgetParkSlots();
        _colliders.Clear();
        _unbound.Clear();
        _bulk = false;
        _leftColliders.Clear();
        _leftBodies.Clear();
        _rebindAll = false;
        _rigidbodies.Clear();
        _contacts.Clear();
        _found.Clear();
        _ended.Clear();
        _begun.Clear();
        _bindingDirty = false;
        // The scratch lists and the watch table would otherwise keep the old scene's objects alive.
        if (_watched.Length != 256)
        {
            _watched = new Transform[256];
            _watchedVersions = new int[256];
        }
        Array.Clear(_watched);
        Array.Clear(_watchedVersions);
        _watchStale = false;
        ClearScratch();
        _geometryChanged = false;
        _world?.Dispose();
        _world = null;
        if (_ahead != null)
        {
            _ahead.GetAwaiter().GetResult().Dispose();
            _ahead = null;
        }
        Collider.ResetSerials();
        ResetMatrix();
    }

    /// <summary>Solid pairs only: triggers never push, and the colliders of one rigid body never meet each other.</summary>
    private sealed class SolidPairs : IBroadPhaseFilter
    {
        public static readonly SolidPairs Instance = new();

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return false;
            var ca = a.collider;
            var cb = b.collider;
            if (!ca._registered || !cb._registered) return false; // parked shapes take no part
            if (ca.isTrigger || cb.isTrigger || !LayersMeet(ca, cb)) return false;
            return ca._attached is null || !ReferenceEquals(ca._attached, cb._attached);
        }
    }

    /// <summary>Collects broad-phase candidates into a reused list.</summary>
    private readonly struct ProxySink : ISink<IDynamicTreeProxy>
    {
        private readonly List<IDynamicTreeProxy> _list;

        public ProxySink(List<IDynamicTreeProxy> list) => _list = list;

        public void Add(in IDynamicTreeProxy item) => _list.Add(item);
    }
}
