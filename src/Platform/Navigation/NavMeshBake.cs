using System.Numerics;

namespace Platform;

/// <summary>
/// A navigation mesh baking on a worker thread. The bake is a pure function of private copies of its outlines:
/// the worker touches nothing of the scene, so whenever it finishes its mesh is exactly the one
/// <see cref="NavMeshBuilder.Bake(IReadOnlyList{Vector2[]}, IReadOnlyList{Vector2[]}, float, float)"/> gives on the
/// main thread, and the game only ever sees it through <see cref="Result"/>, which waits for it when it is not ready
/// yet. What the game does therefore never depends on how fast the worker was.
/// </summary>
public sealed class NavMeshBake
{
    private readonly Task<NavMeshData> _task;

    private NavMeshBake(Task<NavMeshData> task) => _task = task;

    /// <summary>
    /// Starts baking copies of the outlines as they are now (later changes to the lists or arrays do not reach it).
    /// A bad radius is refused here, at once, as the synchronous bake refuses it.
    /// </summary>
    public static NavMeshBake Start(IReadOnlyList<Vector2[]> walkable, IReadOnlyList<Vector2[]> obstacles, float agentRadius, float groundHeight = 0f)
    {
        ArgumentNullException.ThrowIfNull(walkable);
        if (agentRadius < 0 || !float.IsFinite(agentRadius)) throw new ArgumentOutOfRangeException(nameof(agentRadius));
        var walk = Copy(walkable);
        var cut = Copy(obstacles);
        return new NavMeshBake(Task.Run(() => NavMeshBuilder.Bake(walk, cut, agentRadius, groundHeight)));
    }

    /// <summary>True once the worker has finished (for figures only: the game asks <see cref="Result"/>).</summary>
    public bool IsCompleted => _task.IsCompleted;

    /// <summary>The baked mesh, waiting for the worker if it is still busy; a failed bake throws here.</summary>
    public NavMeshData Result
    {
        get
        {
            if (_task.IsCompleted) return _task.GetAwaiter().GetResult();
            long start = FrameProfile.Now();
            var data = _task.GetAwaiter().GetResult();
            FrameProfile.EndWork(typeof(NavMeshBake), "waited for", start);
            return data;
        }
    }

    private static List<Vector2[]> Copy(IReadOnlyList<Vector2[]> polygons)
    {
        var copy = new List<Vector2[]>(polygons?.Count ?? 0);
        if (polygons == null) return copy;
        foreach (var p in polygons) copy.Add(p == null ? null : (Vector2[])p.Clone());
        return copy;
    }
}
