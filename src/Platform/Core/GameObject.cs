/*
 * Holds the components and active state of one node in the scene tree, and searches that tree.
 * _activeSelf is the object's own switch, while _activeInHierarchy caches whether it and its
 * ancestors are switched on. SetActive and OnHierarchyChanged both lead to RefreshActive, which
 * recomputes the cached flag and sends a change down the tree through Activate or Deactivate,
 * handing each object's components to Engine. Added components pass through AttachComponent, which
 * wakes them at once on an active object or leaves that for later while Engine is constructing.
 * Searches go depth first, a parent before its children, and skip destroyed components.
 */
using System.Numerics;

namespace Platform;

/// <summary>
/// A scene object: a name, tag, layer, active flag, a <see cref="Transform"/> and components. New root objects
/// go into the scene being built or the active scene.
/// </summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The constructor puts the transform in first and AttachComponent rejects any other, so
    /// component searches meet the transform before the rest.
    /// </summary>
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    /// <summary>
    /// Changed only by the constructor, Activate and Deactivate. It must agree with the parent's
    /// flag, because RefreshActive looks one level up and does not walk to the root.
    /// </summary>
    private bool _activeInHierarchy;
    private string _tag = "Untagged";
    private int _layer;
    internal Scene _scene;
    internal bool _pendingAwake;
    /// <summary>The scene whose root list holds this object, or null while it has a parent.</summary>
    internal Scene _rootOf;

    public Transform transform { get; }
    public GameObject gameObject => this;
    public Scene scene => _scene;

    public GameObject() : this("GameObject") { }

    public GameObject(string name, params Type[] components)
    {
        this.name = name;
        // UI objects carry a RectTransform in place of the plain Transform.
        bool rect = Array.IndexOf(components, typeof(RectTransform)) >= 0;
        transform = rect ? new RectTransform { _gameObject = this } : new Transform { _gameObject = this };
        // Added directly because AttachComponent refuses transforms. That also bypasses the
        // engine's wake call, so the awoken flag is set by hand.
        _components.Add(transform);
        transform._awoken = true;
        _scene = SceneManager.CreationScene;
        _scene.AddRoot(this);
        // Must precede the component loop: AttachComponent wakes a component only if this flag is
        // already true. A new object starts as a root, so no parent can make it inactive.
        _activeInHierarchy = true;
        // AttachComponent marks the object again for each component, so MarkPendingAwake has to
        // accept repeated calls for one object. This call covers an object created with no extra
        // components.
        if (Engine.Constructing) Engine.MarkPendingAwake(this);
        // Outside construction each component is woken before the next one is created, so the
        // order of the types matters: code run while waking the first cannot find the second on
        // this object.
        foreach (var t in components)
            if (t != typeof(RectTransform)) AddComponent(t);
    }

    public string tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    /// <summary>Layer index 0..31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0..31.");
            _layer = value;
        }
    }

    public bool CompareTag(string t) => _tag == t;

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;

    internal IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        // A destroyed object or an unchanged switch is ignored, so repeated calls do not notify
        // components again.
        if (_destroyed || _activeSelf == value) return;
        // Read before the switch changes so that RefreshActive can compare old and new. Under an
        // inactive parent, SetActive(true) gives was = false and now = false: only _activeSelf
        // changes, and the components are notified later, when the parent activates.
        bool was = _activeInHierarchy;
        _activeSelf = value;
        RefreshActive(was);
    }

    internal void OnHierarchyChanged(bool wasActive) => RefreshActive(wasActive);

    private void RefreshActive(bool wasActive)
    {
        var p = transform.parent;
        // The parent test uses the overloaded ==, so a destroyed parent counts as no parent.
        bool now = _activeSelf && (p == null || p.gameObject._activeInHierarchy);
        // Returns only if the result matches both the caller's earlier state and the cached flag;
        // a mismatch with either one runs the full transition.
        if (now == wasActive && now == _activeInHierarchy) return;
        if (now) Activate();
        else Deactivate();
    }

    private void Activate()
    {
        _activeInHierarchy = true;
        // The flag is set before components are notified, so their callbacks already see the
        // object as active. An object still awaiting its wake during construction skips this step,
        // but its children are still visited.
        if (!_pendingAwake || !Engine.Constructing) Engine.ActivateComponents(this);
        var children = transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].gameObject;
            // A child that is switched off itself stays inactive with its whole subtree. One that
            // is already active, for instance through a callback just run, is not activated twice.
            if (c._activeSelf && !c._activeInHierarchy) c.Activate();
        }
    }

    /// <summary>
    /// Mirror image of Activate: children go first, so while their components are being deactivated
    /// this object still reports itself active. Its own flag drops just before its own components
    /// are told.
    /// </summary>
    private void Deactivate()
    {
        var children = transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].gameObject;
            if (c._activeInHierarchy) c.Deactivate();
        }
        _activeInHierarchy = false;
        Engine.DeactivateComponents(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type t)
    {
        if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract) throw new ArgumentException("Not a component type: " + t);
        return AttachComponent((Component)Activator.CreateInstance(t));
    }

    /// <summary>
    /// Shared end of both AddComponent forms. The owner is set and the component listed before it
    /// can be woken, so its callbacks can already reach the object and its siblings. On an inactive
    /// object nothing is woken here; that is left to Activate.
    /// </summary>
    private Component AttachComponent(Component c)
    {
        if (_destroyed) throw new InvalidOperationException("Cannot add a component to destroyed object '" + name + "'.");
        if (c is Transform) throw new InvalidOperationException("An object has exactly one Transform.");
        c._gameObject = this;
        _components.Add(c);
        if (Engine.Constructing) Engine.MarkPendingAwake(this);
        else if (_activeInHierarchy) Engine.AwakeAndEnable(c);
        return c;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>
    /// Returns the first match in the order of adding; T may be an interface. The _destroyed test
    /// is needed because comparing a generic T with null is a plain reference check, which does not
    /// use EngineObject's operator and would let destroyed components through.
    /// </summary>
    public T GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    /// <summary>Non-allocating form: appends this object's live components of type T to <paramref name="results"/>, in order.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>The first component of type T on this object or its descendants, in tree order.</summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, as its descendants are inactive
        // too.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    /// <summary>Non-allocating form: appends to <paramref name="results"/> in tree order.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) results.Add(t);
        var children = transform._children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.GetComponentsInChildren(includeInactive, results);
    }

    /// <summary>
    /// Starts with this object and then climbs, whether or not the objects are active. The loop
    /// test uses the overloaded operator, so a destroyed transform ends the climb like a null one.
    /// </summary>
    public T GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first active object with the tag, in tree order over the loaded scenes.</summary>
    public static GameObject FindWithTag(string tag)
    {
        foreach (var scene in SceneManager.LoadedScenes())
            foreach (var root in scene.RootList)
            {
                var found = FindTag(root, tag);
                if (found != null) return found;
            }
        return null;
    }

    public static GameObject FindGameObjectWithTag(string tag) => FindWithTag(tag);

    /// <summary>
    /// Gives an empty array, not null, when nothing matches. Unlike FindWithTag it continues below
    /// a match, so tagged descendants of a tagged object are included.
    /// </summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var scene in SceneManager.LoadedScenes())
            foreach (var root in scene.RootList) CollectTag(root, tag, list);
        return list.ToArray();
    }

    private static GameObject FindTag(GameObject go, string tag)
    {
        if (!go._activeInHierarchy) return null;
        if (go._tag == tag) return go;
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindTag(children[i].gameObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    private static void CollectTag(GameObject go, string tag, List<GameObject> list)
    {
        if (!go._activeInHierarchy) return;
        if (go._tag == tag) list.Add(go);
        foreach (var c in go.transform._children) CollectTag(c.gameObject, tag, list);
    }

    /// <summary>The first active object with this name (a root, or anywhere in the tree).</summary>
    public static GameObject Find(string name)
    {
        foreach (var scene in SceneManager.LoadedScenes())
            foreach (var root in scene.RootList)
            {
                var f = FindName(root, name);
                if (f != null) return f;
            }
        return null;
    }

    /// <summary>
    /// Compares exact, case-sensitive names; a path with separators is treated as one name.
    /// </summary>
    private static GameObject FindName(GameObject go, string name)
    {
        if (!go._activeInHierarchy) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform._children)
        {
            var f = FindName(c.gameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Components of type T in the loaded scenes, in tree order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in SceneManager.LoadedScenes())
            foreach (var root in scene.RootList) root.GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public static new T FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in SceneManager.LoadedScenes())
            foreach (var root in scene.RootList)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        return null;
    }

    /// <summary>
    /// Updates only the scene reference of each object in the tree; root lists and _rootOf are left
    /// to the caller.
    /// </summary>
    internal void SetSceneRecursive(Scene s)
    {
        _scene = s;
        foreach (var c in transform._children) c.gameObject.SetSceneRecursive(s);
    }

    /// <summary>Shorthand used by content builders: a child object at a local position.</summary>
    public GameObject AddChild(string childName, Vector3 localPosition = default)
    {
        // The new object is first registered as a root, then parented. The position is set after
        // that, so it is relative to this object. Tag and layer are not inherited.
        var go = new GameObject(childName);
        go.transform.SetParent(transform, false);
        go.transform.localPosition = localPosition;
        return go;
    }
}
