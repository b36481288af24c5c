using System.Numerics;

namespace Platform;

/// <summary>A point found on the navigation mesh.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public float distance;
    public bool hit;
}

/// <summary>
/// The scene's navigation mesh and its crowd. A level owns its mesh through a <see cref="NavMeshSurface"/> on its
/// root (showcases may also <see cref="Bake"/> one directly); agents enabled before a mesh exists join as soon as
/// one does.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    private static NavMeshData _data;
    private static NavCrowd _crowd;
    private static bool _pending;
    internal static readonly List<NavMeshAgent> Agents = new();

    /// <summary>The active mesh, with any surface bake still on its worker brought in first.</summary>
    internal static NavMeshData Data
    {
        get
        {
            Settle();
            return _data;
        }
    }

    /// <summary>The crowd on the active mesh, with any surface bake still on its worker brought in first.</summary>
    internal static NavCrowd Crowd
    {
        get
        {
            Settle();
            return _crowd;
        }
    }

    /// <summary>
    /// The crowd as it stands, without bringing in a bake under way (null while the first one is): an agent enabled
    /// meanwhile joins when the bake is brought in, like one enabled before any mesh existed.
    /// </summary>
    internal static NavCrowd CrowdAsItStands => _pending ? null : _crowd;

    /// <summary>The crowd the agents are on now, for taking one off it.</summary>
    internal static NavCrowd CurrentCrowd => _crowd;

    /// <summary>A surface started a bake on a worker: the scene's mesh follows it at the next read.</summary>
    internal static void MarkPending() => _pending = true;

    /// <summary>
    /// Brings in the surfaces' bakes (waiting for those still running), so that whoever reads the mesh first sees
    /// exactly what a bake done on the spot would have left. The point is fixed by the game's own reads, never by
    /// how long the worker took.
    /// </summary>
    internal static void Settle()
    {
        if (_pending) RefreshSurfaces();
    }

    /// <summary>The active mesh, or null.</summary>
    public static NavMeshData Active => Data;

    /// <summary>Bakes walkable ground minus obstacles, shrunk by the agent radius, and makes it the active mesh.</summary>
    public static NavMeshData Bake(IReadOnlyList<Vector2[]> walkable, IReadOnlyList<Vector2[]> obstacles, float agentRadius)
    {
        var data = NavMeshBuilder.Bake(walkable, obstacles, agentRadius);
        SetActive(data);
        _fromSurfaces = false;
        return data;
    }

    private static bool _fromSurfaces;
    private static readonly List<Vector2[]> _walk = new(), _cut = new(), _walkOne = new(), _cutOne = new();

    /// <summary>
    /// Makes the active mesh follow the enabled surfaces: none leaves no mesh (unless one was baked directly), one
    /// gives its own mesh, several give the union of their outlines, baked with the first surface's clearance.
    /// </summary>
    internal static void RefreshSurfaces()
    {
        _pending = false;
        var surfaces = NavMeshSurface.activeSurfaces;
        if (surfaces.Count == 0)
        {
            if (_fromSurfaces) SetActive(null);
            _fromSurfaces = false;
            return;
        }
        NavMeshData data;
        if (surfaces.Count == 1) data = surfaces[0].navMeshData;
        else
        {
            _walk.Clear();
            _cut.Clear();
            foreach (var s in surfaces)
            {
                s.Gather(_walkOne, _cutOne);
                _walk.AddRange(_walkOne);
                _cut.AddRange(_cutOne);
            }
            data = NavMeshBuilder.Bake(_walk, _cut, surfaces[0].agentRadius, surfaces[0].groundHeight);
            _walk.Clear();
            _cut.Clear();
        }
        SetActive(data);
        _fromSurfaces = true;
    }

    /// <summary>Makes a mesh the active one; every enabled agent moves over to it.</summary>
    public static void SetActive(NavMeshData data)
    {
        // A surface's bake still under way would have been active before this one.
        Settle();
        foreach (var a in Agents) a.Detach();
        _data = data;
        _crowd = data == null ? null : new NavCrowd(data, 128);
        foreach (var a in Agents) a.Attach();
    }

    /// <summary>The nearest point on the mesh within <paramref name="maxDistance"/>, over all areas.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        if (Data == null || !Data.SamplePosition(sourcePosition, out var p, maxDistance)) return false;
        hit.position = p;
        hit.distance = Vector3.Distance(p, sourcePosition);
        hit.hit = true;
        return true;
    }

    internal static void Reset()
    {
        Agents.Clear();
        _data = null;
        _crowd = null;
        _pending = false;
        _fromSurfaces = false;
        _walk.Clear();
        _cut.Clear();
        _walkOne.Clear();
        _cutOne.Clear();
        NavMeshSurface.ResetAll();
    }
}

/// <summary>
/// A creature's mover on the navigation mesh. The crowd steers it; the agent writes its position (and, with
/// <see cref="updateRotation"/>, its facing) into the transform each frame after Update.
/// </summary>
public class NavMeshAgent : Behaviour
{
    private NavAgent _agent;
    private Vector3 _destination;
    private float _speed = 3.5f, _acceleration = 8f, _angularSpeed = 120f, _stoppingDistance, _radius = 0.5f;
    private bool _isStopped;
    private Vector3 _lastWritten;

    public bool updateRotation = true;
    public bool updatePosition = true;

    public Vector3 destination
    {
        get => _destination;
        set
        {
            _destination = value;
            if (_agent != null) _agent.Destination = value;
        }
    }

    public bool SetDestination(Vector3 target)
    {
        destination = target;
        return _agent != null;
    }

    public float speed { get => _speed; set { _speed = value; if (_agent != null) _agent.Speed = value; } }
    public float acceleration { get => _acceleration; set { _acceleration = value; if (_agent != null) _agent.Acceleration = value; } }
    public float angularSpeed { get => _angularSpeed; set { _angularSpeed = value; if (_agent != null) _agent.AngularSpeed = value; } }
    public float stoppingDistance { get => _stoppingDistance; set { _stoppingDistance = value; if (_agent != null) _agent.StoppingDistance = value; } }
    public float radius { get => _radius; set { _radius = value; if (_agent != null) _agent.Radius = value; } }

    public bool isStopped
    {
        get => _isStopped;
        set { _isStopped = value; if (_agent != null) _agent.IsStopped = value; }
    }

    /// <summary>Path length still to go (the straight distance while no path is known).</summary>
    public float remainingDistance => _agent?.RemainingDistance ?? float.PositiveInfinity;

    public Vector3 velocity
    {
        get => _agent?.Velocity ?? Vector3.Zero;
        set { if (_agent != null) _agent.Velocity = value; }
    }

    public bool hasPath => _agent != null && _agent.HasPath;
    public bool pathPending => _agent != null && _agent.PathPending;
    public bool isOnNavMesh => _agent != null;
    public Vector3 nextPosition => _agent?.Position ?? transform.position;

    /// <summary>Places the agent at once (on the mesh's nearest point).</summary>
    public bool Warp(Vector3 position)
    {
        transform.position = position;
        if (_agent == null) return false;
        _agent.Warp(position);
        _lastWritten = _agent.Position;
        transform.position = _agent.Position;
        return true;
    }

    public void ResetPath() => _agent?.ResetPath();

    public override void OnEnable()
    {
        NavMesh.Agents.Add(this);
        Attach();
    }

    public override void OnDisable()
    {
        Detach();
        NavMesh.Agents.Remove(this);
    }

    internal void Attach()
    {
        var crowd = NavMesh.CrowdAsItStands;
        if (_agent != null || crowd == null) return;
        _agent = crowd.Add(transform.position);
        _agent.Speed = _speed;
        _agent.Acceleration = _acceleration;
        _agent.AngularSpeed = _angularSpeed;
        _agent.StoppingDistance = _stoppingDistance;
        _agent.Radius = _radius;
        _agent.IsStopped = _isStopped;
        _agent.Destination = _destination == default ? _agent.Position : _destination;
        _lastWritten = _agent.Position;
        if (updatePosition) transform.position = _agent.Position;
    }

    internal void Detach()
    {
        if (_agent == null) return;
        NavMesh.CurrentCrowd?.Remove(_agent);
        _agent = null;
    }

    /// <summary>Before the crowd steps: a transform moved by game code carries the agent with it.</summary>
    internal void PullTransform()
    {
        if (_agent == null) return;
        var p = transform.position;
        if (Vector3.DistanceSquared(p, _lastWritten) > 1e-6f) _agent.Warp(p);
    }

    /// <summary>After the crowd steps: the transform follows the agent.</summary>
    internal void PushTransform()
    {
        if (_agent == null) return;
        if (updatePosition) transform.position = _agent.Position;
        _lastWritten = _agent.Position;
        if (updateRotation && _agent.Forward.LengthSquared() > 1e-6f)
            transform.rotation = QuaternionEx.LookRotation(_agent.Forward, Vector3.UnitY);
    }
}
