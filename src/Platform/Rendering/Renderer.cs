using System.Numerics;

namespace Platform;

/// <summary>
/// Draws a mesh with one or more materials. Enabled renderers on active objects are drawn by every camera whose
/// culling mask includes their layer. Extra material slots draw the same mesh again over the first.
/// </summary>
public abstract class Renderer : Behaviour
{
    private static readonly List<Renderer> _active = new(256);

    /// <summary>Enabled renderers on active objects, in no particular order (the renderer sorts).</summary>
    internal static List<Renderer> Active => _active;

    private int _activeIndex = -1;
    private Material[] _materials = { null };
    private bool[] _owned = { false };
    private int _boundsTransformVersion = -1, _boundsMeshVersion = -1;
    private Mesh _boundsMesh;
    private Bounds _worldBounds;
    private MaterialPropertyBlock _block;

    /// <summary>Draws a soft contact shadow on the ground under the object.</summary>
    public bool castShadows;

    public bool receiveShadows = true;

    /// <summary>Within the transparent pass, higher orders draw later (over lower ones) before distance sorting.</summary>
    public int sortingOrder;

    /// <summary>The mesh this renderer draws, or null.</summary>
    internal abstract Mesh DrawnMesh { get; }

    /// <summary>The mesh this renderer draws, or null (the filter's shared mesh, or the skinned renderer's own).</summary>
    public Mesh drawnMesh => DrawnMesh;

    /// <summary>The first material slot, shared with every renderer that uses it.</summary>
    public Material sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) { _materials = new Material[1]; _owned = new bool[1]; }
            _materials[0] = value;
            _owned[0] = false;
        }
    }

    /// <summary>
    /// This renderer's own copy of the first material: made from the shared material on first access, so changes
    /// affect this renderer only. Assigning sets the slot to that material (shared again).
    /// </summary>
    public Material material
    {
        get => OwnedMaterial(0);
        set => sharedMaterial = value;
    }

    /// <summary>A copy of the material slots (shared materials).</summary>
    public Material[] sharedMaterials
    {
        get => (Material[])_materials.Clone();
        set
        {
            _materials = value == null ? Array.Empty<Material>() : (Material[])value.Clone();
            _owned = new bool[_materials.Length];
        }
    }

    /// <summary>Every slot as this renderer's own copy (copies made on first access).</summary>
    public Material[] materials
    {
        get
        {
            var r = new Material[_materials.Length];
            for (int i = 0; i < r.Length; i++) r[i] = OwnedMaterial(i);
            return r;
        }
        set => sharedMaterials = value;
    }

    public int materialCount => _materials.Length;

    /// <summary>Non-allocating slot read.</summary>
    public Material GetSharedMaterial(int slot) => slot >= 0 && slot < _materials.Length ? _materials[slot] : null;

    private Material OwnedMaterial(int slot)
    {
        if (slot >= _materials.Length) return null;
        if (!_owned[slot])
        {
            var src = _materials[slot];
            _materials[slot] = src == null ? new Material() : new Material(src) { name = src.name + " (Instance)" };
            _owned[slot] = true;
        }
        return _materials[slot];
    }

    /// <summary>
    /// Gives this renderer its own values for some of its materials' properties (a copy of the block is kept);
    /// null or an empty block removes them. The shared materials stay untouched and shared.
    /// </summary>
    public void SetPropertyBlock(MaterialPropertyBlock properties)
    {
        if (properties == null || properties.isEmpty)
        {
            _block?.Clear();
            return;
        }
        (_block ??= new MaterialPropertyBlock()).CopyFrom(properties);
    }

    /// <summary>Copies this renderer's overrides into <paramref name="properties"/> (emptied when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        if (_block == null) properties.Clear();
        else properties.CopyFrom(_block);
    }

    public bool HasPropertyBlock() => _block != null && !_block.isEmpty;

    /// <summary>The overrides the renderer draws with, or null; read-only for the drawing code.</summary>
    public MaterialPropertyBlock propertyBlock => _block != null && !_block.isEmpty ? _block : null;

    /// <summary>World-space box around the drawn mesh.</summary>
    public Bounds bounds
    {
        get
        {
            var mesh = DrawnMesh;
            if (mesh == null) return new Bounds(transform.position, Vector3.Zero);
            var t = transform;
            if (t.version != _boundsTransformVersion || mesh.version != _boundsMeshVersion || !ReferenceEquals(mesh, _boundsMesh))
            {
                _worldBounds = mesh.bounds.Transformed(t.localToWorldMatrix);
                _boundsTransformVersion = t.version;
                _boundsMeshVersion = mesh.version;
                _boundsMesh = mesh;
            }
            return _worldBounds;
        }
    }

    /// <summary>True when the renderer is enabled on an active object (the renderer draws it).</summary>
    public bool isVisible => _activeIndex >= 0;

    internal override void OnEngineEnable()
    {
        if (_activeIndex >= 0) return;
        _activeIndex = _active.Count;
        _active.Add(this);
    }

    internal override void OnEngineDisable()
    {
        int i = _activeIndex;
        if (i < 0) return;
        int last = _active.Count - 1;
        var moved = _active[last];
        _active[i] = moved;
        moved._activeIndex = i;
        _active.RemoveAt(last);
        _activeIndex = -1;
    }

    internal static void ResetAll()
    {
        foreach (var r in _active) r._activeIndex = -1;
        _active.Clear();
    }
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh _mesh;
    private bool _owned;

    public Mesh sharedMesh
    {
        get => _mesh;
        set { _mesh = value; _owned = false; }
    }

    /// <summary>This filter's own copy of the mesh, made on first access.</summary>
    public Mesh mesh
    {
        get
        {
            if (!_owned && _mesh != null) { _mesh = _mesh.Clone(); _owned = true; }
            return _mesh;
        }
        set => sharedMesh = value;
    }
}

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter _filter;

    internal override Mesh DrawnMesh
    {
        get
        {
            if (_filter == null || _filter.gameObject != gameObject) _filter = GetComponent<MeshFilter>();
            return _filter?.sharedMesh;
        }
    }
}

/// <summary>A character model's renderer; it carries its own mesh (models are posed by moving their parts).</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh sharedMesh;

    internal override Mesh DrawnMesh => sharedMesh;
}

/// <summary>Content helpers for building drawable objects.</summary>
public static class RenderingExtensions
{
    /// <summary>Adds a mesh filter and a mesh renderer with the given mesh and shared material.</summary>
    public static MeshRenderer AddMesh(this GameObject go, Mesh mesh, Material material)
    {
        var f = go.GetComponent<MeshFilter>() ?? go.AddComponent<MeshFilter>();
        f.sharedMesh = mesh;
        var r = go.GetComponent<MeshRenderer>() ?? go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }
}
