using System.Numerics;

namespace Platform;

/// <summary>
/// Steers a set of agents over one <see cref="NavMeshData"/>: path planning with a per-step search
/// budget, path following with acceleration and braking into the stopping distance, light separation
/// between agents, and clamping to the mesh. <see cref="Step"/> allocates nothing once the agents' path
/// buffers have grown to their working size. Single-threaded, like the mesh it uses.
/// </summary>
/// <remarks>
/// Destinations that move every frame (a chased player) are not searched every frame. The final corner
/// of the current path follows the destination while it stays in or next to the triangle the path was
/// planned into; a new search runs when the destination has drifted more than
/// <see cref="ReplanDistance"/> from where the last search aimed, when it has moved at all and
/// <see cref="ReplanInterval"/> has passed, and every <see cref="RepathInterval"/> while walking (so
/// agents pushed off their path by others find a fresh one). At most <see cref="MaxReplansPerStep"/>
/// searches run per step; agents that miss out keep their current path and go first next step.
/// </remarks>
public sealed class NavCrowd
{
    private readonly List<NavAgent> _free = new();
    private NavAgent[] _active;
    private Vector2[] _separation;
    private int _count;
    private int _cursor;

    public NavCrowd(NavMeshData mesh, int capacity = 64)
    {
        Mesh = mesh ?? throw new ArgumentNullException(nameof(mesh));
        capacity = Math.Max(capacity, 1);
        _active = new NavAgent[capacity];
        _separation = new Vector2[capacity];
        for (int i = 0; i < capacity; i++) _free.Add(new NavAgent());
    }

    public NavMeshData Mesh { get; }

    /// <summary>Number of agents in the crowd.</summary>
    public int Count => _count;

    /// <summary>Agent <paramref name="index"/> of 0 to <see cref="Count"/> - 1; the order changes when agents are removed.</summary>
    public NavAgent this[int index] => (uint)index < (uint)_count ? _active[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>A moving destination is searched again once it is this far (metres) from where the last search aimed.</summary>
    public float ReplanDistance { get; set; } = 1f;

    /// <summary>Seconds after which any change of destination is searched again.</summary>
    public float ReplanInterval { get; set; } = 0.5f;

    /// <summary>Seconds after which an agent still walking searches its path again even if the destination is unchanged.</summary>
    public float RepathInterval { get; set; } = 1.5f;

    /// <summary>Largest number of path searches per step.</summary>
    public int MaxReplansPerStep { get; set; } = 4;

    /// <summary>Separation acts between agents closer than this times the sum of their radii.</summary>
    public float SeparationRange { get; set; } = 1.2f;

    /// <summary>Push speed, metres per second, between two agents standing on the same point; fades to 0 at the separation range.</summary>
    public float SeparationStrength { get; set; } = 4f;

    /// <summary>An agent that has arrived starts again only when pushed or outrun by more than this beyond its stopping distance.</summary>
    public float ArrivalSlack { get; set; } = 0.2f;

    /// <summary>
    /// An agent close to its goal that touches an agent already there (heading for nearly the same
    /// destination, and nearer to it) counts as arrived too, so a crowd gathers round a target instead of
    /// pressing into it. Its remaining distance may then stay above its stopping distance.
    /// </summary>
    public bool ArriveOnContact { get; set; } = true;

    /// <summary>Searches run by the last <see cref="Step"/>.</summary>
    public int ReplansLastStep { get; private set; }

    /// <summary>
    /// Adds an agent at the mesh point nearest to <paramref name="position"/> (keeping its y) with default
    /// settings and the mesh's agent radius; its destination is where it stands.
    /// </summary>
    public NavAgent Add(Vector3 position)
    {
        if (_count == _active.Length)
        {
            Array.Resize(ref _active, _active.Length * 2);
            Array.Resize(ref _separation, _active.Length);
        }

        NavAgent agent;
        if (_free.Count > 0)
        {
            agent = _free[^1];
            _free.RemoveAt(_free.Count - 1);
        }
        else
        {
            agent = new NavAgent();
        }

        agent.ResetSettings();
        if (Mesh.AgentRadius > 0) agent.Radius = Mesh.AgentRadius;
        agent.Owner = this;
        agent.Slot = _count;
        _active[_count++] = agent;
        Place(agent, position);
        return agent;
    }

    /// <summary>Takes an agent out of the crowd. Returns false if it was not in this crowd.</summary>
    public bool Remove(NavAgent agent)
    {
        if (agent == null || agent.Owner != this) return false;
        int slot = agent.Slot;
        int last = _count - 1;
        _active[slot] = _active[last];
        _active[slot].Slot = slot;
        _active[last] = null;
        _count--;
        agent.Owner = null;
        agent.Slot = -1;
        agent.ClearPath();
        _free.Add(agent);
        if (_cursor >= _count) _cursor = 0;
        return true;
    }

    internal void Place(NavAgent agent, Vector3 position)
    {
        Vector2 p = new(position.X, position.Z);
        if (Mesh.Nearest(p, float.PositiveInfinity, -1, out Vector2 q, out int tri)) p = q;
        agent.PositionValue = new Vector3(p.X, position.Y, p.Y);
        agent.Triangle = tri;
        agent.ClearPath();
        agent.DestinationValue = agent.PositionValue;
        agent.PlannedDestination = agent.PositionValue;
        agent.PatchedDestination = agent.PositionValue;
        agent.Steer = Vector2.Zero;
        agent.VelocityValue = Vector3.Zero;
    }

    /// <summary>Advances every agent by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        ReplansLastStep = 0;
        if (!(dt > 0) || _count == 0) return;

        PlanAll(dt);
        Separate();
        for (int i = 0; i < _count; i++) SteerAgent(_active[i], dt);
        for (int i = 0; i < _count; i++) Move(_active[i], _separation[i], dt);
    }

    private void PlanAll(float dt)
    {
        int budget = MaxReplansPerStep;
        int firstDenied = -1;
        int start = _cursor < _count ? _cursor : 0;
        for (int n = 0; n < _count; n++)
        {
            int index = (start + n) % _count;
            NavAgent a = _active[index];
            a.SincePlan += dt;

            bool want;
            float drift = NavMeshData.DistXZ(a.DestinationValue, a.PlannedDestination);
            if (!a.HasPathValue)
            {
                want = drift > 0;
            }
            else
            {
                want = drift > ReplanDistance
                    || (drift > 0 && a.SincePlan >= ReplanInterval)
                    || (!a.Arrived && !a.IsStopped && a.SincePlan >= RepathInterval);
            }

            if (want && budget > 0)
            {
                Plan(a);
                budget--;
                ReplansLastStep++;
                continue;
            }

            if (want && firstDenied < 0) firstDenied = index;
            if (a.HasPathValue && a.DestinationValue != a.PatchedDestination) Patch(a);
        }

        _cursor = firstDenied >= 0 ? firstDenied : 0;
    }

    private void Plan(NavAgent a)
    {
        NavPathStatus status = Mesh.CalculatePath(a.PositionValue, a.DestinationValue, a.PathCorners, out int endTri);
        a.PlannedDestination = a.DestinationValue;
        a.PatchedDestination = a.DestinationValue;
        a.SincePlan = 0;
        a.HasPathValue = status != NavPathStatus.Invalid;
        a.Partial = status == NavPathStatus.Partial;
        a.EndTriangle = endTri;
        a.NextCornerIndex = a.PathCorners.Count > 1 ? 1 : 0;
        a.Remaining = RemainingAlong(a);
    }

    // Moves the final corner with a destination that moved a little, when that keeps it in or beside
    // the triangle the path was planned into, so the corridor still holds.
    private void Patch(NavAgent a)
    {
        int island = a.Triangle >= 0 ? Mesh.GetIsland(a.Triangle) : -1;
        if (!Mesh.Nearest(new Vector2(a.DestinationValue.X, a.DestinationValue.Z), float.PositiveInfinity, island, out Vector2 q, out int tri)) return;
        if (tri != a.EndTriangle && !Adjacent(tri, a.EndTriangle))
        {
            // Needs a search; let the next step take it ahead of the interval.
            a.SincePlan = MathF.Max(a.SincePlan, ReplanInterval);
            return;
        }

        List<Vector3> c = a.PathCorners;
        c[^1] = new Vector3(q.X, Mesh.Height, q.Y);
        a.EndTriangle = tri;
        a.PatchedDestination = a.DestinationValue;
    }

    private bool Adjacent(int t, int u)
    {
        if (t < 0 || u < 0) return false;
        for (int k = 0; k < 3; k++) if (Mesh.GetNeighbor(t, k) == u) return true;
        return false;
    }

    private static float CornerReach(NavAgent a) => MathF.Max(0.1f, 0.5f * a.Radius);

    private static void AdvanceCorners(NavAgent a)
    {
        List<Vector3> c = a.PathCorners;
        float reach = CornerReach(a);
        while (a.NextCornerIndex < c.Count - 1 && NavMeshData.DistXZ(a.PositionValue, c[a.NextCornerIndex]) <= reach)
            a.NextCornerIndex++;
    }

    private static float RemainingAlong(NavAgent a)
    {
        List<Vector3> c = a.PathCorners;
        int k = a.NextCornerIndex;
        if (!a.HasPathValue || k >= c.Count) return 0;
        float sum = NavMeshData.DistXZ(a.PositionValue, c[k]);
        for (int i = k; i + 1 < c.Count; i++) sum += NavMeshData.DistXZ(c[i], c[i + 1]);
        return sum;
    }

    private void SteerAgent(NavAgent a, float dt)
    {
        Vector2 desired = Vector2.Zero;
        if (a.HasPathValue)
        {
            AdvanceCorners(a);
            float remaining = RemainingAlong(a);
            a.Remaining = remaining;
            float stop = MathF.Max(a.StoppingDistance, 1e-3f);
            if (a.Arrived)
            {
                if (remaining > stop + ArrivalSlack && !a.Blocked) a.Arrived = false;
            }
            else if (remaining <= stop || a.Blocked)
            {
                a.Arrived = true;
            }

            if (!a.Arrived && !a.IsStopped)
            {
                Vector3 target = a.PathCorners[a.NextCornerIndex];
                Vector2 to = new(target.X - a.PositionValue.X, target.Z - a.PositionValue.Z);
                float len = to.Length();
                if (len > 1e-6f)
                {
                    // Brake so the agent comes to rest inside the stopping distance, not at its edge.
                    float brakeRoom = MathF.Max(0, remaining - 0.5f * a.StoppingDistance);
                    float speed = MathF.Min(a.Speed, MathF.Sqrt(2f * a.Acceleration * brakeRoom));
                    desired = to / len * speed;
                }
            }
        }

        Vector2 dv = desired - a.Steer;
        float maxDv = a.Acceleration * dt;
        float dvLen = dv.Length();
        if (dvLen > maxDv && dvLen > 0) dv *= maxDv / dvLen;
        a.Steer += dv;
    }

    private void Separate()
    {
        Array.Clear(_separation, 0, _count);
        for (int i = 0; i < _count; i++) _active[i].Blocked = false;
        for (int i = 0; i < _count; i++)
        {
            NavAgent a = _active[i];
            for (int j = i + 1; j < _count; j++)
            {
                NavAgent b = _active[j];
                float range = (a.Radius + b.Radius) * SeparationRange;
                float dx = a.PositionValue.X - b.PositionValue.X, dz = a.PositionValue.Z - b.PositionValue.Z;
                float d2 = dx * dx + dz * dz;
                if (d2 >= range * range) continue;
                float d = MathF.Sqrt(d2);
                Vector2 dir;
                if (d > 1e-4f)
                {
                    dir = new Vector2(dx / d, dz / d);
                }
                else
                {
                    // Agents on the same spot: split them along a direction fixed by the pair.
                    float angle = ((i * 73856093) ^ (j * 19349663)) % 1024 / 1024f * MathF.Tau;
                    dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                }

                float w = 1f - d / range;
                _separation[i] += dir * w;
                _separation[j] -= dir * w;
                if (ArriveOnContact)
                {
                    if (BlocksOnContact(b, a)) a.Blocked = true;
                    if (BlocksOnContact(a, b)) b.Blocked = true;
                }
            }
        }

        for (int i = 0; i < _count; i++)
        {
            Vector2 push = _separation[i] * SeparationStrength;
            float cap = MathF.Max(_active[i].Speed, 0.5f);
            float len = push.Length();
            if (len > cap) push *= cap / len;
            _separation[i] = push;
        }
    }

    // Body widths beyond its stopping distance within which an agent may queue behind others.
    private const float QueueDepth = 2f;

    // Whether an agent at the goal (arrived, or within a body radius of its stopping distance while others
    // jostle it) stops a touching one heading for the same spot. Requiring the blocker to be strictly
    // nearer the goal keeps chains of blocked agents anchored to one that is really there. Only agents
    // within a couple of body widths of their stopping distance queue; those further back keep pushing
    // and slide round the group, so a crowd gathers round a target instead of lining up behind it.
    private static bool BlocksOnContact(NavAgent atGoal, NavAgent other)
    {
        return atGoal.HasPathValue && other.HasPathValue
            && (atGoal.Arrived || atGoal.Remaining <= atGoal.StoppingDistance + atGoal.Radius)
            && atGoal.Remaining < other.Remaining
            && other.Remaining <= other.StoppingDistance + (QueueDepth + (other.Arrived ? 0.5f : 0f)) * (atGoal.Radius + other.Radius)
            && NavMeshData.DistXZ(atGoal.DestinationValue, other.DestinationValue) < atGoal.Radius + other.Radius;
    }

    private void Move(NavAgent a, Vector2 push, float dt)
    {
        Vector2 pos = new(a.PositionValue.X, a.PositionValue.Z);
        Vector2 step = a.Steer * dt;

        // Never overshoot the end of the path.
        if (a.HasPathValue && a.NextCornerIndex == a.PathCorners.Count - 1)
        {
            float len = step.Length();
            if (len > a.Remaining && len > 0)
            {
                step *= a.Remaining / len;
                a.Steer = Vector2.Zero;
            }
        }

        Vector2 wanted = pos + step + push * dt;
        Vector2 next = wanted;
        int tri = Mesh.Locate(next);
        if (tri < 0)
        {
            int island = a.Triangle >= 0 ? Mesh.GetIsland(a.Triangle) : -1;
            if (Mesh.Nearest(next, float.PositiveInfinity, island, out Vector2 q, out tri)) next = q;
            else next = pos;

            // Against a wall: drop the part of the steering velocity that points into it, so the agent
            // slides along instead of pressing on.
            Vector2 normal = next - wanted;
            float nl = normal.Length();
            if (nl > 1e-6f)
            {
                normal /= nl;
                float into = Vector2.Dot(a.Steer, normal);
                if (into < 0) a.Steer -= normal * into;
            }
        }

        Vector2 moved = next - pos;
        a.VelocityValue = new Vector3(moved.X / dt, 0, moved.Y / dt);
        a.PositionValue = new Vector3(next.X, a.PositionValue.Y, next.Y);
        if (tri >= 0) a.Triangle = tri;

        if (a.HasPathValue)
        {
            AdvanceCorners(a);
            a.Remaining = RemainingAlong(a);
        }

        Face(a, moved / dt, dt);
    }

    private static void Face(NavAgent a, Vector2 velocity, float dt)
    {
        if (velocity.LengthSquared() < 0.01f) return;
        float current = MathF.Atan2(a.ForwardValue.X, a.ForwardValue.Z);
        float target = MathF.Atan2(velocity.X, velocity.Y);
        float delta = target - current;
        while (delta > MathF.PI) delta -= MathF.Tau;
        while (delta < -MathF.PI) delta += MathF.Tau;
        float maxTurn = a.AngularSpeed * (MathF.PI / 180f) * dt;
        float heading = current + Math.Clamp(delta, -maxTurn, maxTurn);
        a.ForwardValue = new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading));
    }
}
