using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The interface's quads of a frame, gathered in drawing order and sent at the end in one upload: every run of
/// quads on one texture is one draw call. The buffer gets a fresh store each frame, so the upload never waits
/// for the rasteriser to finish the scene drawn before it.
/// </summary>
internal static class UiBatch
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public float x, y, z, u, v;
        public uint rgba;
    }

    // Indices are 16-bit, so one upload holds at most this many quads; more go out in further uploads.
    private const int MaxQuads = 16383;
    private const int Stride = 24;

    private static Vertex[] _vertices = new Vertex[4 * 1024];
    private static readonly List<(uint texture, int firstQuad, bool depth)> _runs = new(64);
    private static int _quads;
    private static uint _vao, _vbo, _ebo;
    private static Shader _shader;
    private static int _screen, _sampler;
    private static bool _loaded;

    public static int DrawCalls { get; private set; }
    public static int Triangles { get; private set; }

    public static unsafe void Load()
    {
        if (_loaded) return;
        string dir = Path.Combine(AppContext.BaseDirectory, "shaders");
        _shader = Raylib.LoadShaderFromMemory(File.ReadAllText(Path.Combine(dir, "ui.vs")), File.ReadAllText(Path.Combine(dir, "ui.fs")));
        _screen = Raylib.GetShaderLocation(_shader, "u_screen");
        _sampler = Raylib.GetShaderLocation(_shader, "texture0");
        var indices = new ushort[MaxQuads * 6];
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v; indices[i + 1] = (ushort)(v + 1); indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v; indices[i + 4] = (ushort)(v + 2); indices[i + 5] = (ushort)(v + 3);
        }
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, 0, true);
        Rlgl.SetVertexAttribute(0, 3, GlNative.Float, false, Stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlNative.Float, false, Stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, 0x1401 /* unsigned byte */, true, Stride, 20);
        Rlgl.EnableVertexAttribute(3);
        fixed (ushort* p = indices) _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        _loaded = true;
    }

    public static void Unload()
    {
        if (!_loaded) return;
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        Raylib.UnloadShader(_shader);
        _loaded = false;
    }

    public static void Begin()
    {
        _quads = 0;
        _runs.Clear();
        DrawCalls = 0;
        Triangles = 0;
    }

    /// <summary>A quad with its corners in window pixels, in order around it, and their texture coordinates.</summary>
    public static void Quad(uint texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Color c) =>
        Quad(texture, p0, p1, p2, p3, t0, t1, t2, t3, c, default, false);

    /// <summary>
    /// The same, tested against the depth the 3D frame left: <paramref name="depth"/> holds the four corners'
    /// depths in the scene camera's clip space (-1 near, 1 far), so nearer scene surfaces hide the quad.
    /// </summary>
    public static void Quad(uint texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Color c, Vector4 depth, bool depthTested)
    {
        if (_quads == MaxQuads) Flush();
        if (_runs.Count == 0 || _runs[^1].texture != texture || _runs[^1].depth != depthTested) _runs.Add((texture, _quads, depthTested));
        int v = _quads * 4;
        if (v + 4 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        uint rgba = c.R | ((uint)c.G << 8) | ((uint)c.B << 16) | ((uint)c.A << 24);
        _vertices[v] = new Vertex { x = p0.X, y = p0.Y, z = depth.X, u = t0.X, v = t0.Y, rgba = rgba };
        _vertices[v + 1] = new Vertex { x = p1.X, y = p1.Y, z = depth.Y, u = t1.X, v = t1.Y, rgba = rgba };
        _vertices[v + 2] = new Vertex { x = p2.X, y = p2.Y, z = depth.Z, u = t2.X, v = t2.Y, rgba = rgba };
        _vertices[v + 3] = new Vertex { x = p3.X, y = p3.Y, z = depth.W, u = t3.X, v = t3.Y, rgba = rgba };
        _quads++;
    }

    /// <summary>Sends what was gathered to the window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static unsafe void Flush(int width, int height)
    {
        _width = width;
        _height = height;
        Flush();
    }

    private static int _width = 1, _height = 1;

    private static unsafe void Flush()
    {
        if (_quads == 0 || !_loaded) return;
        Rlgl.EnableVertexArray(_vao);
        Rlgl.EnableVertexBuffer(_vbo);
        fixed (Vertex* p = _vertices) GlNative.BufferData(GlNative.ArrayBuffer, (nint)(_quads * 4 * Stride), p, GlNative.StreamDraw);
        Rlgl.EnableShader(_shader.Id);
        var screen = new Vector2(_width, _height);
        Rlgl.SetUniform(_screen, &screen, (int)ShaderUniformDataType.Vec2, 1);
        int unit = 0;
        Rlgl.SetUniform(_sampler, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        bool depthOn = false;
        for (int r = 0; r < _runs.Count; r++)
        {
            int first = _runs[r].firstQuad;
            int end = r + 1 < _runs.Count ? _runs[r + 1].firstQuad : _quads;
            if (_runs[r].depth != depthOn)
            {
                // Tested against the scene, never written: the interface's own quads do not hide each other.
                depthOn = _runs[r].depth;
                if (depthOn)
                {
                    Rlgl.EnableDepthTest();
                    Rlgl.DisableDepthMask();
                }
                else
                {
                    Rlgl.DisableDepthTest();
                    Rlgl.EnableDepthMask();
                }
            }
            Rlgl.EnableTexture(_runs[r].texture);
            Rlgl.DrawVertexArrayElements(first * 6, (end - first) * 6, null);
            DrawCalls++;
            Triangles += (end - first) * 2;
        }
        if (depthOn)
        {
            Rlgl.DisableDepthTest();
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        _quads = 0;
        _runs.Clear();
    }
}
