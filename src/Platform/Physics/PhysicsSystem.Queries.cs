using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>Overlap and ray queries and the character mover, all against the scene as it is now.</summary>
internal sealed partial class PhysicsSystem
{
    // A long weapon's reach over a level's ground tiles meets more than a hundred boxes.
    private readonly List<IDynamicTreeProxy> _queryCandidates = new(256);
    private readonly List<Collider> _queryHits = new(64);
    private readonly List<IDynamicTreeProxy> _moveCandidates = new(32);
    private readonly List<ColliderShape> _moveSolids = new(32);
    private readonly List<ColliderShape> _moveFloors = new(8);

    private static int _rayMask;
    private static readonly DynamicTree.RayCastFilterPre RayAccepts = RayCandidate;
    private static readonly DynamicTree.RayCastFilterPost RayKeeps = RayResult;

    /// <summary>Fills the hit list with the colliders whose shapes reach into the sphere, in creation order.</summary>
    internal List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask)
    {
        _queryHits.Clear();
        Sync();
        if (_world == null || !(radius >= 0f) || !float.IsFinite(center.X + center.Y + center.Z)) return _queryHits;

        var sphere = ShapeGeometry.Sphere(JVector.Zero, radius);
        JVector c = center;
        var pad = new JVector(radius);
        _queryCandidates.Clear();
        var sink = new ProxySink(_queryCandidates);
        _world.DynamicTree.Query(ref sink, new JBoundingBox(c - pad, c + pad));

        for (int i = 0; i < _queryCandidates.Count; i++)
        {
            if (_queryCandidates[i] is not ColliderShape s) continue;
            var col = s.collider;
            if (!col._registered || (layerMask & (1 << col._gameObject.layer)) == 0) continue;
            var body = s.RigidBody;
            if (NarrowPhase.Overlap(sphere, s, JQuaternion.Identity, body.Orientation, c, body.Position)) _queryHits.Add(col);
        }
        SortBySerial(_queryHits);
        return _queryHits;
    }

    private static void SortBySerial(List<Collider> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j]._serial > item._serial)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        Sync();
        if (_world == null || !(maxDistance > 0f)) return false;
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        var dir = direction / length;

        _rayMask = layerMask;
        var tree = _world.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin, dir, RayAccepts, RayKeeps, out var proxy, out var normal, out float lambda)
            : tree.RayCast(origin, dir, maxDistance, RayAccepts, RayKeeps, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape s) return false;

        hit.collider = s.collider;
        hit.distance = lambda;
        hit.point = origin + dir * lambda;
        hit.normal = normal;
        return true;
    }

    private static bool RayCandidate(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && s.collider._registered && (_rayMask & (1 << s.collider._gameObject.layer)) != 0;

    // A ray that starts inside a collider does not hit that collider.
    private static bool RayResult(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal != JVector.Zero;

    // ---- the character mover ----

    private const int SlideIterations = 4;
    private const int DepenetrationIterations = 4;

    /// <summary>Below this much horizontal part, a contact normal belongs to a floor or ceiling, which never blocks.</summary>
    private const float WallNormal = 0.3f;

    /// <summary>A solid whose top is at most this far above the mover's feet is walked over, not into.</summary>
    private const float FloorTolerance = 0.01f;

    /// <summary>Penetrations deeper than this are refined (EPA) rather than trusted to the first estimate (MPR).</summary>
    private const float EpaThreshold = 0.02f;

    internal CollisionFlags MoveCharacter(CharacterController cc, Vector3 motion)
    {
        if (!cc._registered)
        {
            cc.velocity = Vector3.Zero;
            cc.collisionFlags = CollisionFlags.None;
            return CollisionFlags.None;
        }
        Sync();
        var t = cc.transform;
        var start = t.position;
        var geometry = cc._shape.geometry;
        float skin = cc.skinWidth;
        motion.Y = 0f;
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Z)) motion = Vector3.Zero;

        GatherStaticSolids(cc, geometry, start, motion.Length() + 2f * skin + 0.01f);

        var flags = CollisionFlags.None;
        var pos = start;
        var remaining = motion;
        for (int iteration = 0; iteration < SlideIterations; iteration++)
        {
            float distance = remaining.Length();
            if (distance < 1e-6f) break;
            var dir = remaining / distance;
            if (!FirstWall(geometry, pos, remaining, dir, out float toi, out var wall))
            {
                pos += remaining;
                break;
            }
            float travel = MathF.Max(0f, toi * distance - skin);
            pos += dir * travel;
            flags |= CollisionFlags.Sides;
            var left = dir * (distance - travel);
            remaining = left - Vector3.Dot(left, wall) * wall;
        }

        if (Depenetrate(geometry, ref pos)) flags |= CollisionFlags.Sides;
        pos.Y = start.Y;

        bool grounded = IsGrounded(geometry, pos, skin);
        if (grounded) flags |= CollisionFlags.Below;
        if (pos != start) t.position = pos;

        cc.isGrounded = grounded;
        cc.collisionFlags = flags;
        float dt = Time.deltaTime;
        cc.velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>
    /// The static solids near the capsule: walls, which reach into its height band, and floors, which lie wholly
    /// below its feet and so can only carry it (the mover never changes height).
    /// </summary>
    private void GatherStaticSolids(CharacterController cc, in ShapeGeometry geometry, Vector3 at, float reach)
    {
        _moveSolids.Clear();
        _moveFloors.Clear();
        geometry.WorldBounds(JQuaternion.Identity, at, out var min, out var max);
        var pad = new JVector(reach);
        _moveCandidates.Clear();
        var sink = new ProxySink(_moveCandidates);
        _world.DynamicTree.Query(ref sink, new JBoundingBox(min - pad, max + pad));
        for (int i = 0; i < _moveCandidates.Count; i++)
        {
            if (_moveCandidates[i] is not ColliderShape s) continue;
            var o = s.collider;
            if (ReferenceEquals(o, cc) || !o._registered || o.isTrigger || o._attached is not null || o is CharacterController) continue;
            if (!LayersMeet(cc, o)) continue;
            var box = s.WorldBoundingBox;
            if (box.Max.Y <= min.Y + FloorTolerance) _moveFloors.Add(s);
            else if (box.Min.Y < max.Y) _moveSolids.Add(s);
        }
    }

    /// <summary>The earliest wall the capsule runs into along <paramref name="sweep"/> (time of impact 0..1).</summary>
    private bool FirstWall(in ShapeGeometry capsule, Vector3 pos, Vector3 sweep, Vector3 dir, out float toi, out Vector3 wall)
    {
        toi = float.PositiveInfinity;
        wall = default;
        JVector pa = pos;
        JVector sa = sweep;
        for (int i = 0; i < _moveSolids.Count; i++)
        {
            var s = _moveSolids[i];
            var body = s.RigidBody;
            JQuaternion qb = body.Orientation;
            JVector pb = body.Position;
            if (!NarrowPhase.Sweep(capsule, s, JQuaternion.Identity, qb, pa, pb, sa, JVector.Zero,
                    out _, out _, out var normal, out float lambda)) continue;
            if (lambda > 1f) continue;
            JVector outward;
            if (lambda <= 0f || normal == JVector.Zero)
            {
                if (!NarrowPhase.MprEpa(capsule, s, JQuaternion.Identity, qb, pa, pb, out _, out _, out var n, out _,
                        EpaThreshold)) continue;
                outward = -n;
            }
            else
            {
                outward = -normal;
            }
            var h = new Vector3(outward.X, 0f, outward.Z);
            float hl = h.Length();
            if (hl < WallNormal) continue;
            h /= hl;
            if (Vector3.Dot(dir, h) >= -1e-4f) continue;
            if (lambda < toi)
            {
                toi = MathF.Max(lambda, 0f);
                wall = h;
            }
        }
        return toi <= 1f;
    }

    /// <summary>Pushes the capsule sideways out of the static solids it overlaps.</summary>
    private bool Depenetrate(in ShapeGeometry capsule, ref Vector3 pos)
    {
        bool pushed = false;
        float cap = 2f * (capsule.radius + capsule.halfLength);
        for (int iteration = 0; iteration < DepenetrationIterations; iteration++)
        {
            bool any = false;
            for (int i = 0; i < _moveSolids.Count; i++)
            {
                var s = _moveSolids[i];
                var body = s.RigidBody;
                JVector pa = pos;
                if (!NarrowPhase.MprEpa(capsule, s, JQuaternion.Identity, body.Orientation, pa, body.Position,
                        out _, out _, out var n, out float depth, EpaThreshold)) continue;
                if (depth <= 1e-5f) continue;
                var h = new Vector3(-n.X, 0f, -n.Z);
                float hl = h.Length();
                if (hl < WallNormal) continue;
                pos += h / hl * MathF.Min(depth / hl + 1e-4f, cap);
                any = true;
            }
            if (!any) break;
            pushed = true;
        }
        return pushed;
    }

    /// <summary>Standing on a solid within the skin width, or at the ground level y = 0.</summary>
    private bool IsGrounded(in ShapeGeometry capsule, Vector3 pos, float skin)
    {
        float foot = pos.Y + capsule.offset.Y - capsule.halfLength - capsule.radius;
        if (foot <= skin + 1e-4f) return true;
        // Lowered by the skin width, the capsule sinks into whatever it stands on, which then pushes it up.
        JVector lowered = pos - new Vector3(0f, skin + 1e-3f, 0f);
        for (int i = 0; i < _moveFloors.Count + _moveSolids.Count; i++)
        {
            var s = i < _moveFloors.Count ? _moveFloors[i] : _moveSolids[i - _moveFloors.Count];
            var body = s.RigidBody;
            if (NarrowPhase.MprEpa(capsule, s, JQuaternion.Identity, body.Orientation, lowered, body.Position,
                    out _, out _, out var n, out _, EpaThreshold) && -n.Y > 0.5f) return true;
        }
        return false;
    }
}
