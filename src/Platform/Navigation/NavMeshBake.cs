using System.Numerics;

namespace Platform;

/// <summary>
/// A navigation mesh baking on a worker thread. The bake is a pure function of private copies of its outlines:
/// the worker touches nothing of the scene, so whenever it finishes its mesh is exactly the one
/// <see cref="NavMeshBuilder.Bake(IReadOnlyList{Vector2[]}, IReadOnlyList{Vector2[]}, float, float)"/> gives on the
/// main thread, and the game only ever sees it through <see cref="Result"/>, which waits for it when it is not ready
/// yet. What the game does therefore never depends on how fast the worker was.
/// <para>Bakes are remembered by their outlines: the same ground baked again (a level played again, the shore
/// baked ahead while the game boots) takes the earlier bake's mesh, finished or still under way, instead of
/// baking anew. Each taker gets a mesh of its own, so no query of one leaves anything in another's.</para>
/// </summary>
public sealed class NavMeshBake
{
    /// <summary>How many different bakes are remembered (a game has a few levels, each with a shore and a surface).</summary>
    public const int Remembered = 16;

    [KeepAcrossReset("bakes remembered by their outlines: a pure function's results, never changed")]
    private static readonly List<(Key key, Task<NavMeshData> task)> _done = new();

    private static readonly object _lock = new();

    private readonly Task<NavMeshData> _task;

    private NavMeshBake(Task<NavMeshData> task) => _task = task;

    /// <summary>
    /// Starts baking copies of the outlines as they are now (later changes to the lists or arrays do not reach it),
    /// or takes a bake of the very same outlines already started. A bad radius is refused here, at once, as the
    /// synchronous bake refuses it.
    /// </summary>
    public static NavMeshBake Start(IReadOnlyList<Vector2[]> walkable, IReadOnlyList<Vector2[]> obstacles, float agentRadius, float groundHeight = 0f)
    {
        ArgumentNullException.ThrowIfNull(walkable);
        if (agentRadius < 0 || !float.IsFinite(agentRadius)) throw new ArgumentOutOfRangeException(nameof(agentRadius));
        var key = new Key(Copy(walkable), Copy(obstacles), agentRadius, groundHeight);
        lock (_lock)
        {
            foreach (var (k, t) in _done)
                if (k.Equals(key) && !t.IsFaulted) return new NavMeshBake(t);
            var task = Task.Run(() => NavMeshBuilder.Bake(key.walk, key.cut, key.radius, key.height));
            if (_done.Count >= Remembered) _done.RemoveAt(0);
            _done.Add((key, task));
            return new NavMeshBake(task);
        }
    }

    /// <summary>True once the worker has finished (for figures only: the game asks <see cref="Result"/>).</summary>
    public bool IsCompleted => _task.IsCompleted;

    /// <summary>The baked mesh, waiting for the worker if it is still busy; a failed bake throws here.</summary>
    public NavMeshData Result
    {
        get
        {
            if (_task.IsCompleted) return _task.GetAwaiter().GetResult().Copy();
            long start = FrameProfile.Now();
            var data = _task.GetAwaiter().GetResult();
            FrameProfile.EndWork(typeof(NavMeshBake), "waited for", start);
            return data.Copy();
        }
    }

    private static List<Vector2[]> Copy(IReadOnlyList<Vector2[]> polygons)
    {
        var copy = new List<Vector2[]>(polygons?.Count ?? 0);
        if (polygons == null) return copy;
        foreach (var p in polygons) copy.Add(p == null ? null : (Vector2[])p.Clone());
        return copy;
    }

    /// <summary>What a bake is made from, compared point by point.</summary>
    private sealed class Key : IEquatable<Key>
    {
        public readonly List<Vector2[]> walk, cut;
        public readonly float radius, height;
        private readonly int _hash;

        public Key(List<Vector2[]> walk, List<Vector2[]> cut, float radius, float height)
        {
            this.walk = walk;
            this.cut = cut;
            this.radius = radius;
            this.height = height;
            var h = new HashCode();
            h.Add(radius);
            h.Add(height);
            Add(ref h, walk);
            Add(ref h, cut);
            _hash = h.ToHashCode();
        }

        private static void Add(ref HashCode h, List<Vector2[]> polygons)
        {
            h.Add(polygons.Count);
            foreach (var p in polygons)
            {
                h.Add(p?.Length ?? -1);
                if (p != null) foreach (var v in p) h.Add(v);
            }
        }

        public bool Equals(Key other) =>
            other != null && _hash == other._hash && radius.Equals(other.radius) && height.Equals(other.height)
            && Same(walk, other.walk) && Same(cut, other.cut);

        public override bool Equals(object obj) => Equals(obj as Key);

        public override int GetHashCode() => _hash;

        private static bool Same(List<Vector2[]> a, List<Vector2[]> b)
        {
            if (a.Count != b.Count) return false;
            for (int i = 0; i < a.Count; i++)
            {
                if (a[i] == null || b[i] == null)
                {
                    if (a[i] != b[i]) return false;
                    continue;
                }
                if (!a[i].AsSpan().SequenceEqual(b[i])) return false;
            }
            return true;
        }
    }
}
