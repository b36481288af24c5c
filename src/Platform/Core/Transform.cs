/*
 * Stores each object's pose relative to its parent and derives world values on demand by walking
 * up the parent chain. Pose setters and reparenting end in MarkDirty, which invalidates the cached
 * matrix and raises the version through the whole subtree; the next matrix read rebuilds what it
 * needs from the ancestors down. Links are kept on both sides, _parent here and _children there,
 * while a transform without a parent is listed by its scene instead. Destruction unlinks through
 * DetachForDestroy, and during a batch CompactChildren must follow to clear the parent's list.
 */
using System.Numerics;

namespace Platform;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and its place in the object tree. Forward
/// is +Z, up is +Y, right is +X; positive rotation about Y turns forward toward right.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform _parent;
    internal readonly List<Transform> _children = new();

    // World matrices are cached and invalidated down the tree when anything above changes.
    private Matrix4x4 _localToWorld;
    /// <summary>
    /// Starts true so that the first matrix read computes it. A clean transform has clean
    /// ancestors, because rebuilding reads the parent's matrix first.
    /// </summary>
    private bool _dirty = true;

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches skip unchanged objects.</summary>
    public int version { get; private set; }

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    /// <summary>
    /// Normalizing on each write stops rounding from repeated rotations building up into a non-unit
    /// quaternion, which would distort the matrix.
    /// </summary>
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    public Vector3 localEulerAngles
    {
        get => QuaternionEx.ToEuler(_localRotation);
        set => localRotation = QuaternionEx.Euler(value);
    }

    public Transform parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// A root has no parent list to search, so its index comes from the scene's roots.
    /// </summary>
    public int GetSiblingIndex() => _parent == null ? gameObject.scene.IndexOfRoot(gameObject) : _parent._children.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(0, this);
    }

    /// <summary>
    /// The index is the final position, counted after this child is taken out. With three children,
    /// index 5 is clamped to 2 and puts it last. Roots are left where they are.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    /// <summary>Finds a direct child by name, or a descendant by a "a/b/c" path.</summary>
    public Transform Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform next = null;
            foreach (var c in current._children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Counts a transform as a child of itself, so SetParent also refuses to make an object its own
    /// parent.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void SetParent(Transform newParent) => SetParent(newParent, true);

    public void SetParent(Transform newParent, bool worldPositionStays)
    {
        // Setting the current parent again changes nothing, not even the sibling order.
        if (ReferenceEquals(newParent, _parent)) return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException("Cannot parent '" + name + "' under its own descendant.");

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        // The world pose has to be read before relinking, since these getters go through the old
        // _parent.
        if (worldPositionStays) { worldPos = position; worldRot = rotation; worldScale = lossyScale; }

        bool wasActive = gameObject.activeInHierarchy;
        var oldScene = gameObject.scene;
        if (_parent != null) _parent._children.Remove(this);
        else oldScene?.RemoveRoot(gameObject);

        _parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            gameObject.SetSceneRecursive(newParent.gameObject.scene);
        }
        else
        {
            // An object that becomes a root stays in the scene it was in; the creation scene is
            // used only when it had none.
            var scene = oldScene ?? SceneManager.CreationScene;
            scene.AddRoot(gameObject);
        }

        if (worldPositionStays)
        {
            if (newParent == null)
            {
                _localPosition = worldPos; _localRotation = worldRot; _localScale = worldScale;
            }
            else
            {
                // Solves for the local pose that gives the saved world pose under the new parent.
                // A world scale of 2 under a parent scale of 4 becomes a local scale of 0.5.
                Matrix4x4.Invert(newParent.localToWorldMatrix, out var inv);
                _localPosition = Vector3.Transform(worldPos, inv);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
                var ps = newParent.lossyScale;
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        // Needed even when the local values were kept, because the same local pose means a
        // different world pose under a new parent. It also covers the direct field writes above,
        // which bypass the setters.
        MarkDirty();
        gameObject.OnHierarchyChanged(wasActive);
    }

    /// <summary>
    /// An axis the parent flattens to zero gets scale 0 instead of infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Object-to-world matrix (row-vector convention: world = local × M).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                // With row vectors the leftmost factor applies first: scale, then rotation, then
                // translation, then the parent's matrix.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                            Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = _parent == null ? local : local * _parent.localToWorldMatrix;
                _dirty = false;
            }
            return _localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 position
    {
        get => _parent == null ? _localPosition : localToWorldMatrix.Translation;
        set
        {
            if (_parent == null) localPosition = value;
            else
            {
                Matrix4x4.Invert(_parent.localToWorldMatrix, out var inv);
                localPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion rotation
    {
        // The right-hand quaternion applies first, so the local turn comes before the parent's.
        // The setter undoes the parent: under a parent yawed 90°, a world yaw of 120° is stored as
        // 30°.
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => QuaternionEx.ToEuler(rotation);
        set => rotation = QuaternionEx.Euler(value);
    }

    /// <summary>
    /// Multiplies scales axis by axis and ignores rotation, so it is only approximate when a
    /// non-uniformly scaled parent has a rotated child.
    /// </summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _localScale * _parent.lossyScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = QuaternionEx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Directions use the rotation alone, so they keep their length; points go through the full
    /// matrix with scale and translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>Turns the forward axis toward a world point.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - position;
        // A target within about a millionth of a unit gives no usable direction, so the current
        // rotation is kept.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = QuaternionEx.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>
    /// Moves along world axes, whereas Rotate turns about the object's own axes.
    /// </summary>
    public void Translate(Vector3 delta) => position += delta;

    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * QuaternionEx.Euler(eulerDegrees);

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    private void MarkDirty()
    {
        version++;
        // A dirty leaf has nothing left to mark. With children the walk continues even if this one
        // is already dirty, since each descendant's version must still rise.
        if (_dirty && _children.Count == 0) return;
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private bool _hasDeadChildren;

    internal void DetachForDestroy()
    {
        if (_parent != null)
        {
            // In a batch the child stays in the parent's list until compaction, though its own
            // _parent is cleared at once; code walking _children meanwhile can still meet it.
            if (Engine.DestroyingBatch)
            {
                // Siblings often die together (a wave, a level): compact the parent's list once, after the batch.
                _parent._hasDeadChildren = true;
                Engine.NoteCompaction(_parent);
            }
            else _parent._children.Remove(this);
            _parent = null;
        }
        else gameObject.scene?.RemoveRoot(gameObject);
    }

    /// <summary>Drops the children destroyed during a batch of destroys, in one pass.</summary>
    internal void CompactChildren()
    {
        // The flag makes repeated calls for the same parent cheap: only the first after a batch
        // scans the list.
        if (!_hasDeadChildren) return;
        _hasDeadChildren = false;
        _children.RemoveAll(static c => c.gameObject._destroyed);
    }
}
