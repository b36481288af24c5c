namespace Platform;

/// <summary>A loaded scene: its build index and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; } = true;

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>The roots as the list itself, for loops that must not box an enumerator.</summary>
    internal List<GameObject> RootList => _roots;

    public GameObject[] GetRootGameObjects() => _roots.ToArray();

    private bool _hasDeadRoots;

    internal void AddRoot(GameObject go)
    {
        if (!ReferenceEquals(go._rootOf, this))
        {
            go._rootOf?.RemoveRoot(go);
            _roots.Add(go);
            go._rootOf = this;
        }
        go.SetSceneRecursive(this);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (!ReferenceEquals(go._rootOf, this)) return;
        go._rootOf = null;
        if (Engine.DestroyingBatch)
        {
            // Many roots die together at a scene load or a wave's end: leave the slot and compact once after.
            _hasDeadRoots = true;
            Engine.NoteCompaction(this);
            return;
        }
        _roots.Remove(go);
    }

    /// <summary>Drops the roots removed during a batch of destroys, in one pass.</summary>
    internal void Compact()
    {
        if (!_hasDeadRoots) return;
        _hasDeadRoots = false;
        _roots.RemoveAll(static g => g._rootOf == null || g._destroyed);
    }

    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);
}

/// <summary>A background scene load: progress stops at 0.9 while activation is held.</summary>
public sealed class AsyncOperation : YieldInstruction
{
    internal int sceneIndex;
    internal float loadSeconds;
    internal float elapsed;

    public float progress { get; internal set; }
    public bool isDone { get; internal set; }

    /// <summary>While false the loaded scene waits at progress 0.9.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation> completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
