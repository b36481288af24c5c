namespace Platform;

/// <summary>
/// Base of everything the engine owns (objects, components, templates). A destroyed object compares equal to
/// null, so component code can hold references to things that may die and test them with <c>== null</c>.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    /// <summary>The object's name. For components it is the name of their object.</summary>
    public virtual string name { get => _name; set => _name = value ?? ""; }

    internal bool _destroyed;
    internal bool _queuedForDestroy;

    /// <summary>True once the object has been destroyed (it then compares equal to null).</summary>
    public bool IsDestroyed => _destroyed;

    public static bool operator ==(EngineObject a, EngineObject b)
    {
        bool aNull = a is null || a._destroyed;
        bool bNull = b is null || b._destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject a, EngineObject b) => !(a == b);

    public static implicit operator bool(EngineObject o) => !(o is null) && !o._destroyed;

    // Collections compare by identity, so two different destroyed objects never stand in for each other.
    public override bool Equals(object obj) => ReferenceEquals(this, obj) || (obj is null && _destroyed);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => _name;

    /// <summary>Destroys an object or a component at the end of the current frame.</summary>
    public static void Destroy(EngineObject obj) => Engine.QueueDestroy(obj, 0f);

    /// <summary>Destroys an object or a component after <paramref name="delay"/> scaled seconds.</summary>
    public static void Destroy(EngineObject obj, float delay) => Engine.QueueDestroy(obj, delay);

    /// <summary>Destroys at once, running OnDisable and OnDestroy inside this call.</summary>
    public static void DestroyImmediate(EngineObject obj) => Engine.DestroyNow(obj);

    /// <summary>Keeps a root object (and its tree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj) => SceneManager.MakePersistent(obj);

    /// <summary>Builds a fresh tree from a template. Creation and enable run after the whole tree exists.</summary>
    public static GameObject Instantiate(Prefab prefab) => prefab.Build(null, null, null, false);

    public static GameObject Instantiate(Prefab prefab, Transform parent) => prefab.Build(parent, null, null, false);

    public static GameObject Instantiate(Prefab prefab, Transform parent, bool worldPositionStays) =>
        prefab.Build(parent, null, null, worldPositionStays);

    public static GameObject Instantiate(Prefab prefab, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) =>
        prefab.Build(null, position, rotation, false);

    public static GameObject Instantiate(Prefab prefab, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform parent) =>
        prefab.Build(parent, position, rotation, false);

    /// <summary>Components of type <typeparamref name="T"/> in the loaded scenes, in tree order.</summary>
    public static T FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        GameObject.FindObjectOfType<T>(includeInactive);
}
