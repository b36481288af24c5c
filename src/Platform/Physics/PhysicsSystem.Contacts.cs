using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform;

// Which pairs of colliders report contacts. "Moving" means a character mover, or a collider with a rigid body on
// its object or above it, kinematic or not; every other collider is static.
//
//   pair                                                   | events
//   -------------------------------------------------------+--------------------------------------------------------
//   trigger vs anything moving (kinematic or dynamic body, | OnTriggerEnter / OnTriggerExit while the shapes overlap
//     character mover); also a moving trigger vs a static  |
//     collider (a projectile meeting the floor)            |
//   character mover vs trigger                             | OnTriggerEnter / OnTriggerExit (the mover is moving)
//   character mover vs solid                               | it slides along static solids and walks through the
//                                                          | others; OnCollisionEnter / OnCollisionExit while a
//                                                          | static or kinematic solid is within its skin width
//   solid vs solid, one of them on a dynamic body (a       | OnCollisionEnter / OnCollisionExit while the solver
//     collider on the body's own object)                   | keeps a contact between them
//   solid vs solid, both static or kinematic               | nothing
//   static vs static (trigger vs static included)          | nothing, ever
//   two colliders of the same rigid body                   | nothing
//
// Contacts are sampled once per fixed step, after the world step: a contact that begins and ends between two
// samples produces nothing. Each contact begins and ends exactly once. A collider that is disabled, deactivated or
// destroyed drops out of the next sample, so its contacts end then, with an exit to the other side, and to its
// own side too while its object is still active. Exits of a step are dispatched before its enters; each group
// runs in the order of the colliders' creation (lower creation number first, then the partner's). Every event
// goes to the enabled behaviours of both objects, each receiving the other collider; a collider under a rigid
// body on another object also tells the rigid body's object. The Collision object of the collision callbacks is
// shared: a callback that keeps something keeps its collider, not the Collision.
internal sealed partial class PhysicsSystem
{
    private struct ContactPair
    {
        public ulong key;
        public Collider a;
        public Collider b;
        public bool trigger;
    }

    // Room for a level's busiest moments (a fight on the pads among the pieces), so no step grows them.
    private List<ContactPair> _contacts = new(512);
    private List<ContactPair> _found = new(512);
    private readonly List<ContactPair> _ended = new(32);
    private readonly List<ContactPair> _begun = new(32);
    private readonly List<IDynamicTreeProxy> _contactCandidates = new(256);

    internal int ContactCount => _contacts.Count;

    private void FindContacts()
    {
        _found.Clear();
        if (_world == null) return;
        var tree = _world.DynamicTree;

        // Moving colliders look around themselves; static ones never meet each other.
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var mover = c as CharacterController;
            if (mover is null && c._attached is null) continue;
            var shape = c._shape;
            var body = shape.RigidBody;
            shape.geometry.WorldBounds(body.Orientation, body.Position, out var min, out var max);
            if (mover is not null)
            {
                var pad = new JVector(mover.skinWidth);
                min -= pad;
                max += pad;
            }
            _contactCandidates.Clear();
            var sink = new ProxySink(_contactCandidates);
            tree.Query(ref sink, new JBoundingBox(min, max));

            for (int k = 0; k < _contactCandidates.Count; k++)
            {
                if (_contactCandidates[k] is not ColliderShape os) continue;
                var o = os.collider;
                if (ReferenceEquals(o, c) || !o._registered) continue;
                if (c._attached is not null && ReferenceEquals(c._attached, o._attached)) continue;
                if (!LayersMeet(c, o)) continue;
                if (c.isTrigger || o.isTrigger)
                {
                    if (Overlaps(shape, os)) Add(c, o, true);
                    continue;
                }
                if (OnDynamicBody(c) || OnDynamicBody(o)) continue;
                var otherMover = o as CharacterController;
                if (mover is null && otherMover is null) continue;
                float skin = MathF.Max(mover?.skinWidth ?? 0f, otherMover?.skinWidth ?? 0f);
                if (Touches(shape, os, skin)) Add(c, o, false);
            }
        }

        // Solid contacts of dynamic bodies are the solver's own.
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            if (!rb.IsDynamic || rb._body == null) continue;
            foreach (var arbiter in rb._body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                var ca = Resolve(arbiter.Body1, data.Key.Key1);
                var cb = Resolve(arbiter.Body2, data.Key.Key2);
                if (ca is null || cb is null || ca.isTrigger || cb.isTrigger || !LayersMeet(ca, cb)) continue;
                Add(ca, cb, false);
            }
        }

        SortByKey(_found);
    }

    private static bool OnDynamicBody(Collider c) => c._compound && c._attached.IsDynamic;

    private static bool Overlaps(ColliderShape a, ColliderShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        return NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }

    private static bool Touches(ColliderShape a, ColliderShape b, float skin)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        JQuaternion qa = ba.Orientation, qb = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        if (NarrowPhase.Overlap(a, b, qa, qb, pa, pb)) return true;
        return NarrowPhase.Distance(a, b, qa, qb, pa, pb, out _, out _, out _, out float distance) && distance <= skin;
    }

    private static Collider Resolve(RigidBody body, ulong shapeId)
    {
        switch (body.Tag)
        {
            case Collider c:
                return c;
            case Rigidbody rb:
                var compound = rb._compound;
                for (int i = 0; i < compound.Count; i++)
                {
                    var shape = compound[i]._shape;
                    if (shape != null && shape.ShapeId == shapeId) return compound[i];
                }
                return null;
            default:
                return null;
        }
    }

    private void Add(Collider x, Collider y, bool trigger)
    {
        if (x._serial > y._serial) (x, y) = (y, x);
        _found.Add(new ContactPair
        {
            key = ((ulong)(uint)x._serial << 32) | (uint)y._serial,
            a = x,
            b = y,
            trigger = trigger,
        });
    }

    private static readonly Comparison<ContactPair> ByKey = (x, y) => x.key.CompareTo(y.key);

    /// <summary>
    /// Sorts by key, dropping pairs found twice (a pair found twice is the same pair both times, so the order among
    /// equals does not matter). Short lists by insertion: they are nearly sorted frame after frame. A long one
    /// (every contact of a level that has just been built, found in one step) by the library's sort: insertion
    /// took 8-12 ms there.
    /// </summary>
    private static void SortByKey(List<ContactPair> list)
    {
        if (list.Count > 64) list.Sort(ByKey);
        else InsertionSort(list);
        int w = 0;
        for (int r = 0; r < list.Count; r++)
            if (w == 0 || list[w - 1].key != list[r].key) list[w++] = list[r];
        list.RemoveRange(w, list.Count - w);
    }

    private static void InsertionSort(List<ContactPair> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].key > item.key)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private void DispatchContacts()
    {
        long start = FrameProfile.Now();
        try { Dispatch(); }
        finally { FrameProfile.EndWork(typeof(PhysicsSystem), "contacts dispatched", start); }
    }

    private void Dispatch()
    {
        _ended.Clear();
        _begun.Clear();
        int i = 0, j = 0;
        while (i < _contacts.Count || j < _found.Count)
        {
            if (j >= _found.Count || (i < _contacts.Count && _contacts[i].key < _found[j].key))
            {
                _ended.Add(_contacts[i++]);
            }
            else if (i >= _contacts.Count || _found[j].key < _contacts[i].key)
            {
                _begun.Add(_found[j++]);
            }
            else
            {
                // A collider that turned into a trigger (or back) ends one kind of contact and begins the other.
                if (_contacts[i].trigger != _found[j].trigger)
                {
                    _ended.Add(_contacts[i]);
                    _begun.Add(_found[j]);
                }
                i++;
                j++;
            }
        }
        (_contacts, _found) = (_found, _contacts);
        _found.Clear();

        for (int k = 0; k < _ended.Count; k++) Send(_ended[k], false);
        for (int k = 0; k < _begun.Count; k++) Send(_begun[k], true);
        _ended.Clear();
        _begun.Clear();
    }

    private static void Send(in ContactPair pair, bool begin)
    {
        Notify(pair.a, pair.b, pair.trigger, begin);
        Notify(pair.b, pair.a, pair.trigger, begin);
    }

    /// <summary>Handed to every collision callback in turn (callbacks copy what they keep), so dispatch never allocates.</summary>
    private static readonly Collision _collision = new();

    private static void Notify(Collider self, Collider other, bool trigger, bool begin)
    {
        var go = self._gameObject;
        Deliver(go, other, trigger, begin);
        var rbObject = self._attached?._gameObject;
        if (rbObject is not null && !ReferenceEquals(rbObject, go)) Deliver(rbObject, other, trigger, begin);
    }

    private static void Deliver(GameObject go, Collider other, bool trigger, bool begin)
    {
        if (go is null || go._destroyed || !go.activeInHierarchy) return;
        var mask = trigger
            ? begin ? CallbackMask.TriggerEnter : CallbackMask.TriggerExit
            : begin ? CallbackMask.CollisionEnter : CallbackMask.CollisionExit;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || (b._mask & mask) == 0 || !b._isEnabledInEngine || b._destroyed) continue;
            long start = FrameProfile.Now();
            try
            {
                if (trigger)
                {
                    if (begin) b.OnTriggerEnter(other);
                    else b.OnTriggerExit(other);
                }
                else
                {
                    _collision.collider = other;
                    if (begin) b.OnCollisionEnter(_collision);
                    else b.OnCollisionExit(_collision);
                }
            }
            catch (Exception e)
            {
                Debug.LogException(e, b);
            }
            FrameProfile.EndWork(b.GetType(), trigger ? begin ? "OnTriggerEnter" : "OnTriggerExit" : begin ? "OnCollisionEnter" : "OnCollisionExit", start);
            // A callback that switched the object off ends its deliveries.
            if (go._destroyed || !go.activeInHierarchy) return;
        }
    }
}
