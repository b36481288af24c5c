using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// One agent of a <see cref="NavCrowd"/>. The crowd owns and recycles these slots: get one from
/// <see cref="NavCrowd.Add"/>, give it back with <see cref="NavCrowd.Remove"/>, and drop the reference
/// then (a later Add may hand out the same object again). Movement is planar: the agent's y stays what
/// it was placed at, distances are measured in the ground plane.
/// </summary>
public sealed class NavAgent
{
    internal readonly List<Vector3> PathCorners = new(64);
    internal NavCrowd Owner;
    internal int Slot = -1;

    internal Vector3 PositionValue;
    internal Vector3 DestinationValue;
    internal Vector2 Steer;          // steering velocity (x, z) kept between steps
    internal Vector3 VelocityValue;  // actual displacement per second
    internal Vector3 ForwardValue = Vector3.UnitZ;
    internal int Triangle = -1;
    internal int EndTriangle = -1;
    internal int NextCornerIndex;
    internal bool HasPathValue;
    internal bool Partial;
    internal bool Arrived;
    internal bool Blocked;           // touching an arrived agent nearer the same destination
    internal float Remaining;
    internal Vector3 PlannedDestination; // destination the last search ran for (or the placement point)
    internal Vector3 PatchedDestination; // destination the final corner currently follows
    internal float SincePlan;

    internal NavAgent()
    {
    }

    /// <summary>False once removed from its crowd.</summary>
    public bool IsActive => Owner != null;

    /// <summary>Current position; the crowd keeps it on the mesh. Move it with <see cref="Warp"/>.</summary>
    public Vector3 Position => PositionValue;

    /// <summary>
    /// Where the agent heads. Setting it is cheap and may happen every frame: the crowd decides in
    /// <see cref="NavCrowd.Step"/> whether the move needs a new search (see <see cref="PathPending"/>).
    /// </summary>
    public Vector3 Destination
    {
        get => DestinationValue;
        set => DestinationValue = value;
    }

    /// <summary>Top speed, metres per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Largest change of velocity per second, metres per second squared.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>How fast <see cref="Forward"/> turns towards the direction of travel, degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops once its remaining distance is at most this.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Body radius used for separation from other agents (the mesh's clearance is baked in separately).</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>While set the agent brakes and does not follow its path; the path is kept.</summary>
    public bool IsStopped { get; set; }

    /// <summary>
    /// Actual displacement per second over the last step (y is 0). Setting it replaces the agent's
    /// steering velocity, so setting zero halts it at once instead of braking.
    /// </summary>
    public Vector3 Velocity
    {
        get => VelocityValue;
        set
        {
            VelocityValue = new Vector3(value.X, 0, value.Z);
            Steer = new Vector2(value.X, value.Z);
        }
    }

    /// <summary>Unit facing in the ground plane, turned towards the velocity at <see cref="AngularSpeed"/>.</summary>
    public Vector3 Forward => ForwardValue;

    /// <summary>A path has been computed and is being followed (also after arriving, until reset or warped).</summary>
    public bool HasPath => HasPathValue;

    /// <summary>
    /// The agent has come to its stopping distance, or queues behind an agent that has (see
    /// <see cref="NavCrowd.ArriveOnContact"/>); it then stands until the destination moves away or it is
    /// pushed out by more than the crowd's arrival slack.
    /// </summary>
    public bool HasArrived => HasPathValue && Arrived;

    /// <summary>The current path ends at the reachable point nearest to an unreachable destination.</summary>
    public bool IsPathPartial => HasPathValue && Partial;

    /// <summary>
    /// The destination has moved since the last search far enough to need a new one (more than the
    /// crowd's <see cref="NavCrowd.ReplanDistance"/>), or no path has been searched for it yet.
    /// </summary>
    public bool PathPending
    {
        get
        {
            if (Owner == null) return false;
            float drift = NavMeshData.DistXZ(DestinationValue, PlannedDestination);
            return HasPathValue ? drift > Owner.ReplanDistance : drift > 0;
        }
    }

    /// <summary>
    /// Distance still to walk along the path from the current position. While a path is pending or
    /// none exists, the straight ground distance to <see cref="Destination"/>.
    /// </summary>
    public float RemainingDistance
        => PathPending || !HasPathValue ? NavMeshData.DistXZ(PositionValue, DestinationValue) : Remaining;

    /// <summary>The path's corners from where it was planned (start first, end last), on the mesh.</summary>
    public ReadOnlySpan<Vector3> Corners => CollectionsMarshal.AsSpan(PathCorners);

    /// <summary>Index into <see cref="Corners"/> of the corner the agent is heading for.</summary>
    public int NextCorner => NextCornerIndex;

    /// <summary>The corner the agent is heading for, or its position without a path.</summary>
    public Vector3 SteeringTarget => HasPathValue && NextCornerIndex < PathCorners.Count ? PathCorners[NextCornerIndex] : PositionValue;

    /// <summary>Places the agent at the nearest mesh point to <paramref name="position"/>, drops its path and velocity, and makes that point its destination.</summary>
    public void Warp(Vector3 position)
    {
        ThrowIfRemoved();
        Owner.Place(this, position);
    }

    /// <summary>Forgets the path; the agent stands where it is until given a new destination.</summary>
    public void ResetPath()
    {
        ThrowIfRemoved();
        ClearPath();
        DestinationValue = PositionValue;
        PlannedDestination = PositionValue;
        PatchedDestination = PositionValue;
    }

    internal void ClearPath()
    {
        PathCorners.Clear();
        HasPathValue = false;
        Partial = false;
        Arrived = false;
        NextCornerIndex = 0;
        Remaining = 0;
        EndTriangle = -1;
        SincePlan = 0;
    }

    internal void ResetSettings()
    {
        Speed = 3.5f;
        Acceleration = 8f;
        AngularSpeed = 120f;
        StoppingDistance = 0;
        Radius = 0.5f;
        IsStopped = false;
        ForwardValue = Vector3.UnitZ;
        Steer = Vector2.Zero;
        VelocityValue = Vector3.Zero;
    }

    private void ThrowIfRemoved()
    {
        if (Owner == null) throw new InvalidOperationException("The agent was removed from its crowd.");
    }
}
