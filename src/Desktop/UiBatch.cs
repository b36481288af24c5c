using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// A glyph's shadow and outline, drawn by the glyph's own quad: the copies' colours, where each copy's ink lies
/// in the atlas relative to the quad's own (the outline's four copies at ±x, ±y of its offset), and the atlas box
/// the glyph's samples stay in, so no sample reaches a neighbouring glyph.
/// </summary>
internal struct GlyphEffects
{
    public Color Outline, Shadow;
    public Vector2 OutlineOffset, ShadowOffset;
    public Vector4 Box;

    /// <summary>Which text shader draws it: 1 shadow only, 2 outline only, 3 both.</summary>
    public readonly int Variant => (Shadow.A > 0 ? 1 : 0) | (Outline.A > 0 ? 2 : 0);
}

/// <summary>
/// The interface's quads of a frame, gathered in drawing order and sent at the end in one upload: every run of
/// quads on one texture and shader is one draw call. The buffer gets a fresh store each frame, so the upload never
/// waits for the rasteriser to finish the scene drawn before it.
///
/// Texts with a shadow or an outline go out through a shader that samples the copies' ink beside the glyph's own
/// and blends the result once, where the copies used to be quads of their own (five for an outlined glyph, each
/// read from the texture and blended over the screen).
/// </summary>
internal static class UiBatch
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public float x, y, z, u, v;
        public uint rgba;
        public uint outline, shadow;
        public Vector4 offsets;   // outline (x, y), shadow (z, w), in atlas coordinates
        public Vector4 box;       // the glyph's box in the atlas: min u, v, max u, v
    }

    // Indices are 16-bit, so one draw reaches at most this many quads from its first vertex.
    private const int MaxQuads = 16383;
    private const int Stride = 64;

    // Shader 0 draws plain quads, 1 to 3 the texts' effects (see GlyphEffects.Variant).
    private const int Shaders = 4;

    private static Vertex[] _vertices = new Vertex[4 * 1024];
    private static readonly List<(uint texture, int shader, bool depth, int firstQuad)> _runs = new(64);
    private static int _quads;
    private static uint _vao, _vbo, _ebo;
    private static readonly Shader[] _shaders = new Shader[Shaders];
    private static readonly int[] _screen = new int[Shaders], _sampler = new int[Shaders];
    private static bool _loaded;

    public static int DrawCalls { get; private set; }
    public static int Triangles { get; private set; }

    /// <param name="compileShaders">False for a shader cache helper, which makes each program when it draws with it.</param>
    public static unsafe void Load(bool compileShaders = true)
    {
        if (_loaded) return;
        if (compileShaders)
            for (int i = 0; i < Shaders; i++) LoadShader(i);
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
        Rlgl.SetVertexAttribute(3, 4, UnsignedByte, true, Stride, 20);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.SetVertexAttribute(8, 4, UnsignedByte, true, Stride, 24);
        Rlgl.EnableVertexAttribute(8);
        Rlgl.SetVertexAttribute(9, 4, UnsignedByte, true, Stride, 28);
        Rlgl.EnableVertexAttribute(9);
        Rlgl.SetVertexAttribute(10, 4, GlNative.Float, false, Stride, 32);
        Rlgl.EnableVertexAttribute(10);
        Rlgl.SetVertexAttribute(11, 4, GlNative.Float, false, Stride, 48);
        Rlgl.EnableVertexAttribute(11);
        fixed (ushort* p = indices) _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        _loaded = true;
    }

    private static void LoadShader(int i)
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "shaders");
        string vs = File.ReadAllText(Path.Combine(dir, "ui.vs"));
        string fs = i == 0 ? File.ReadAllText(Path.Combine(dir, "ui.fs"))
            : File.ReadAllText(Path.Combine(dir, "ui-text.fs"))
                .Replace("#version 330\n", "#version 330\n" + ((i & 1) != 0 ? "#define SHADOW\n" : "") + ((i & 2) != 0 ? "#define OUTLINE\n" : ""));
        _shaders[i] = Raylib.LoadShaderFromMemory(vs, fs);
        _screen[i] = Raylib.GetShaderLocation(_shaders[i], "u_screen");
        _sampler[i] = Raylib.GetShaderLocation(_shaders[i], "texture0");
    }

    /// <summary>Shader <paramref name="i"/> made again from its source: a new program that has compiled nothing yet
    /// (see <see cref="ShaderCacheWarmer"/>).</summary>
    public static void RenewShader(int i)
    {
        if (!_loaded) return;
        if (_shaders[i].Id != 0) Raylib.UnloadShader(_shaders[i]);
        LoadShader(i);
    }

    public static void Unload()
    {
        if (!_loaded) return;
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        foreach (var shader in _shaders) Raylib.UnloadShader(shader);
        _loaded = false;
    }

    public static void Begin()
    {
        _quads = 0;
        _runs.Clear();
        DrawCalls = 0;
        Triangles = 0;
    }

    private const int UnsignedByte = 0x1401;

    /// <summary>A quad with its corners in window pixels, in order around it, and their texture coordinates.</summary>
    public static void Quad(uint texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Color c) => Quad(texture, p0, p1, p2, p3, t0, t1, t2, t3, c, default, false, default);

    /// <summary>
    /// The same, tested against the depth the 3D frame left when <paramref name="depthTested"/>: <paramref name="depth"/>
    /// holds the four corners' depths in the scene camera's clip space (-1 near, 1 far), so nearer scene surfaces
    /// hide the quad. A glyph's quad draws its shadow and outline too (<paramref name="fx"/>; none when default).
    /// </summary>
    public static void Quad(uint texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Color c, Vector4 depth, bool depthTested, in GlyphEffects fx)
    {
        int shader = fx.Variant;
        if (_runs.Count == 0 || _runs[^1].texture != texture || _runs[^1].shader != shader || _runs[^1].depth != depthTested)
            _runs.Add((texture, shader, depthTested, _quads));
        int v = _quads * 4;
        if (v + 4 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        var e = new Vertex
        {
            rgba = Pack(c), outline = Pack(fx.Outline), shadow = Pack(fx.Shadow),
            offsets = new Vector4(fx.OutlineOffset, fx.ShadowOffset.X, fx.ShadowOffset.Y), box = fx.Box,
        };
        e.x = p0.X; e.y = p0.Y; e.z = depth.X; e.u = t0.X; e.v = t0.Y;
        _vertices[v] = e;
        e.x = p1.X; e.y = p1.Y; e.z = depth.Y; e.u = t1.X; e.v = t1.Y;
        _vertices[v + 1] = e;
        e.x = p2.X; e.y = p2.Y; e.z = depth.Z; e.u = t2.X; e.v = t2.Y;
        _vertices[v + 2] = e;
        e.x = p3.X; e.y = p3.Y; e.z = depth.W; e.u = t3.X; e.v = t3.Y;
        _vertices[v + 3] = e;
        _quads++;
    }

    /// <summary>The shaders a quad can be drawn with: 0 plain, the others a text's effects (see <see cref="GlyphEffects.Variant"/>).</summary>
    public const int ShaderCount = Shaders;

    /// <summary>
    /// One speck of a quad in the screen's top-left pixel with <paramref name="shader"/> on <paramref name="texture"/>,
    /// tested against depth or not, drawn as the frame's interface draws: a software rasteriser compiles its pixel
    /// code for the state now, not in a scene's frame. Before the frame's own quads are gathered; the frame's clear
    /// wipes it.
    /// </summary>
    public static void WarmDraw(int shader, bool depthTested, uint texture, int screenWidth, int screenHeight)
    {
        if (!_loaded) return;
        var ink = new Color(255, 255, 255, 128);
        var fx = new GlyphEffects
        {
            Shadow = (shader & 1) != 0 ? ink : default,
            Outline = (shader & 2) != 0 ? ink : default,
            Box = new Vector4(0f, 0f, 1f, 1f),
        };
        Begin();
        Quad(texture, new Vector2(0f, 1f), Vector2.Zero, new Vector2(1f, 0f), Vector2.One,
            new Vector2(0f, 1f), Vector2.Zero, new Vector2(1f, 0f), Vector2.One, ink, new Vector4(0.5f), depthTested, fx);
        Upload(screenWidth, screenHeight);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Draw();
        Rlgl.EnableBackfaceCulling();
        Begin();
    }

    private static uint Pack(Color c) => c.R | ((uint)c.G << 8) | ((uint)c.B << 16) | ((uint)c.A << 24);

    /// <summary>
    /// Uploads what was gathered, for the window of <paramref name="width"/> × <paramref name="height"/> pixels. Done
    /// before the scene's draws, while the GL's queue is empty (see <see cref="SceneRenderer.DrawCameras"/>);
    /// <see cref="Draw"/> then only issues draw calls.
    /// </summary>
    public static unsafe void Upload(int width, int height)
    {
        _width = width;
        _height = height;
        _uploaded = 0;
        if (_quads == 0 || !_loaded) return;
        Rlgl.EnableVertexBuffer(_vbo);
        fixed (Vertex* p = _vertices) GlNative.BufferData(GlNative.ArrayBuffer, (nint)(_quads * 4 * Stride), p, GlNative.StreamDraw);
        Rlgl.DisableVertexBuffer();
        _uploaded = _quads;
    }

    /// <summary>Draws the uploaded quads in their order, one draw call a run of one texture and shader.</summary>
    public static unsafe void Draw()
    {
        if (_uploaded == 0) return;
        Rlgl.EnableVertexArray(_vao);
        var screen = new Vector2(_width, _height);
        int unit = 0;
        Rlgl.ActiveTextureSlot(0);
        int bound = -1;
        bool depthOn = false;
        // 16-bit indices reach MaxQuads quads; past that the indices count from a later vertex.
        int drawable = GlNative.CanDrawBaseVertex ? _uploaded : Math.Min(_uploaded, MaxQuads);
        for (int r = 0; r < _runs.Count; r++)
        {
            int first = _runs[r].firstQuad;
            int end = Math.Min(r + 1 < _runs.Count ? _runs[r + 1].firstQuad : _uploaded, drawable);
            if (end <= first) continue;
            int shader = _runs[r].shader;
            if (shader != bound)
            {
                Rlgl.EnableShader(_shaders[shader].Id);
                Rlgl.SetUniform(_screen[shader], &screen, (int)ShaderUniformDataType.Vec2, 1);
                Rlgl.SetUniform(_sampler[shader], &unit, (int)ShaderUniformDataType.Int, 1);
                bound = shader;
            }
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
            for (int q = first; q < end;)
            {
                int block = q / MaxQuads * MaxQuads;
                int stop = Math.Min(end, block + MaxQuads);
                if (block == 0) Rlgl.DrawVertexArrayElements(q * 6, (stop - q) * 6, null);
                else GlNative.DrawTrianglesBaseVertex((q - block) * 6, (stop - q) * 6, block * 4);
                DrawCalls++;
                Triangles += (stop - q) * 2;
                q = stop;
            }
        }
        if (depthOn)
        {
            Rlgl.DisableDepthTest();
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
        _quads = 0;
        _uploaded = 0;
        _runs.Clear();
    }

    private static int _width = 1, _height = 1, _uploaded;
}
