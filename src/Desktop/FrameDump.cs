using System.Runtime.InteropServices;
using PMesh = Platform.Mesh;

namespace Desktop;

/// <summary>
/// The scene's draws of one frame written to a file (--dump-frame): every camera's matrices and viewport, every
/// mesh drawn (positions, texture coordinates, triangles) and every draw (mesh, faces culled, blended or not,
/// each instance's model matrix and colour). The bare raylib program (bench/RaylibBaseline) draws such a file
/// back, one DrawMesh per instance, so it stands beside the game drawing the very same meshes at the same
/// places and the same pixels.
///
/// Layout (little-endian): "LSFRAME1"; int cameras, each: int x, y, width, height, 16 floats projection, 16
/// floats view (row-vector matrices as the game uses them), 4 floats clear colour; int meshes, each: int
/// vertices, 3 floats a vertex, 2 floats a vertex, int indices, int an index; int draws, each: int camera,
/// int mesh, int cull (0 GL front faces, 1 back, 2 none), int blended, int instances, 20 floats an instance
/// (16 model matrix, 4 colour).
/// </summary>
internal static class FrameDump
{
    private struct Camera
    {
        public int X, Y, W, H;
        public Matrix4x4 Projection, View;
        public Vector4 Clear;
    }

    private struct Draw
    {
        public int Camera, Mesh, Cull, Instances, FirstFloat;
        public bool Blended;
    }

    /// <summary>True while the frame to be written is drawn.</summary>
    public static bool Recording { get; private set; }

    private static readonly List<Camera> _cameras = new();
    private static readonly List<PMesh> _meshes = new();
    private static readonly List<Draw> _draws = new();
    private static readonly List<float> _instances = new();

    public static void Begin()
    {
        _cameras.Clear();
        _meshes.Clear();
        _draws.Clear();
        _instances.Clear();
        Recording = true;
    }

    public static void AddCamera(int x, int y, int w, int h, in Matrix4x4 projection, in Matrix4x4 view, Vector4 clear)
    {
        if (!Recording) return;
        _cameras.Add(new Camera { X = x, Y = y, W = w, H = h, Projection = projection, View = view, Clear = clear });
    }

    /// <summary>A draw of <paramref name="count"/> instances whose data starts at float <paramref name="first"/> of
    /// <paramref name="data"/> (the renderer's instance layout: model matrix, then colour).</summary>
    public static void AddDraw(PMesh mesh, ReadOnlySpan<float> data, int first, int count, int stride, int cull, bool blended)
    {
        if (!Recording || _cameras.Count == 0) return;
        int index = _meshes.IndexOf(mesh);
        if (index < 0)
        {
            index = _meshes.Count;
            _meshes.Add(mesh);
        }
        _draws.Add(new Draw { Camera = _cameras.Count - 1, Mesh = index, Cull = cull, Instances = count, FirstFloat = _instances.Count, Blended = blended });
        for (int i = 0; i < count; i++)
            foreach (var f in data.Slice((first + i) * stride, 20)) _instances.Add(f);
    }

    public static void End(string path)
    {
        Recording = false;
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var w = new BinaryWriter(File.Create(full));
        w.Write("LSFRAME1"u8);
        w.Write(_cameras.Count);
        foreach (var c in _cameras)
        {
            w.Write(c.X); w.Write(c.Y); w.Write(c.W); w.Write(c.H);
            Write(w, c.Projection);
            Write(w, c.View);
            w.Write(c.Clear.X); w.Write(c.Clear.Y); w.Write(c.Clear.Z); w.Write(c.Clear.W);
        }
        w.Write(_meshes.Count);
        foreach (var m in _meshes)
        {
            var v = m.vertices;
            var uv = m.uv;
            w.Write(v.Length);
            foreach (var p in v) { w.Write(p.X); w.Write(p.Y); w.Write(p.Z); }
            for (int i = 0; i < v.Length; i++)
            {
                var t = i < uv.Length ? uv[i] : Vector2.Zero;
                w.Write(t.X); w.Write(t.Y);
            }
            var tri = m.triangles;
            w.Write(tri.Length);
            foreach (var i in tri) w.Write(i);
        }
        w.Write(_draws.Count);
        var all = CollectionsMarshal.AsSpan(_instances);
        foreach (var d in _draws)
        {
            w.Write(d.Camera); w.Write(d.Mesh); w.Write(d.Cull); w.Write(d.Blended ? 1 : 0); w.Write(d.Instances);
            foreach (var f in all.Slice(d.FirstFloat, d.Instances * 20)) w.Write(f);
        }
    }

    private static void Write(BinaryWriter w, in Matrix4x4 m)
    {
        w.Write(m.M11); w.Write(m.M12); w.Write(m.M13); w.Write(m.M14);
        w.Write(m.M21); w.Write(m.M22); w.Write(m.M23); w.Write(m.M24);
        w.Write(m.M31); w.Write(m.M32); w.Write(m.M33); w.Write(m.M34);
        w.Write(m.M41); w.Write(m.M42); w.Write(m.M43); w.Write(m.M44);
    }
}
