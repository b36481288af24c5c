using System.Numerics;

namespace Platform;

/// <summary>
/// Triangle mesh data in object space (metres). Triangles wind clockwise when seen from their front, so
/// cross(b − a, c − a) points out of the front face. Meshes are shared between renderers; after editing the
/// arrays in place call <see cref="MarkModified"/> so the renderer uploads them again.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private int[] _triangles = Array.Empty<int>();
    private Bounds _bounds;

    public Mesh() { }

    public Mesh(string name) => this.name = name;

    /// <summary>
    /// A coarser variant drawn in its place where the object covers few pixels on screen (less than
    /// <see cref="lowDetailPixels"/> across), or null. The procedural meshes carry one; it must fit the same box.
    /// </summary>
    public Mesh lowDetail;

    /// <summary>Screen size in pixels under which <see cref="lowDetail"/> is drawn.</summary>
    public float lowDetailPixels = 90f;

    /// <summary>Bumped on every change; the renderer re-uploads a mesh whose version moved.</summary>
    public int version { get; private set; }

    public Vector3[] vertices
    {
        get => _vertices;
        set { _vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); version++; }
    }

    /// <summary>Unit normals, one per vertex.</summary>
    public Vector3[] normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); version++; } }

    /// <summary>Texture coordinates, one per vertex.</summary>
    public Vector2[] uv { get => _uv; set { _uv = value ?? Array.Empty<Vector2>(); version++; } }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] triangles { get => _triangles; set { _triangles = value ?? Array.Empty<int>(); version++; } }

    public int vertexCount => _vertices.Length;

    /// <summary>Object-space box around the vertices.</summary>
    public Bounds bounds { get => _bounds; set => _bounds = value; }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; return; }
        Vector3 lo = _vertices[0], hi = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            lo = Vector3.Min(lo, _vertices[i]);
            hi = Vector3.Max(hi, _vertices[i]);
        }
        _bounds.SetMinMax(lo, hi);
    }

    /// <summary>Area-weighted vertex normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].Normalized();
        normals = n;
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkModified()
    {
        RecalculateBounds();
        version++;
    }

    /// <summary>A deep copy that can be edited without touching the shared original.</summary>
    public Mesh Clone() => new(name)
    {
        vertices = (Vector3[])_vertices.Clone(),
        normals = (Vector3[])_normals.Clone(),
        uv = (Vector2[])_uv.Clone(),
        triangles = (int[])_triangles.Clone(),
    };
}
