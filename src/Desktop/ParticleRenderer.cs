using System.Runtime.InteropServices;
using Platform;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Draws live particles as camera-facing quads inside the 3D pass of each camera: one instanced draw per system,
/// every particle of the frame in one buffer uploaded once (a fresh store each time, so drawing never waits for
/// the rasteriser to finish with the last one).
/// </summary>
internal static class ParticleRenderer
{
    private const int Floats = 12, Stride = Floats * sizeof(float);

    private static Texture2D _soft;
    private static Raylib_cs.Shader _shader;
    private static int _viewProj, _right, _up, _sampler;
    private static Raylib_cs.Mesh _quad;
    private static uint _buffer;
    private static float[] _data = new float[Floats * 2048];
    private static bool _loaded;

    /// <summary>Makes the soft round sprite, the quad and the shader (needs the window's GL context).</summary>
    public static unsafe void Load()
    {
        if (_loaded) return;
        var image = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var soft = new byte[64 * 64 * 4];
        System.Runtime.InteropServices.Marshal.Copy((IntPtr)image.Data, soft, 0, soft.Length);
        Raylib.UnloadImage(image);
        _soft = TextureCache.UploadMipmapped(TextureGenerator.WithMipmaps(soft, 64), 64, TextureWrap.Repeat);
        LoadShader();
        _quad = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        UnitQuad(ref _quad);
        _buffer = Rlgl.LoadVertexBuffer(null, 0, true);
        _loaded = true;
    }

    private static void LoadShader()
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "shaders");
        _shader = Raylib.LoadShaderFromMemory(File.ReadAllText(Path.Combine(dir, "particle.vs")), File.ReadAllText(Path.Combine(dir, "particle.fs")));
        _viewProj = Raylib.GetShaderLocation(_shader, "u_viewProj");
        _right = Raylib.GetShaderLocation(_shader, "u_right");
        _up = Raylib.GetShaderLocation(_shader, "u_up");
        _sampler = Raylib.GetShaderLocation(_shader, "texture0");
    }

    /// <summary>The shader made again from its source: a new program that has compiled nothing yet (see
    /// <see cref="ShaderCacheWarmer"/>).</summary>
    public static void RenewShader()
    {
        if (!_loaded) return;
        Raylib.UnloadShader(_shader);
        LoadShader();
    }

    /// <summary>The generated plane lies in x,z; the particle shader wants its corners in x,y.</summary>
    private static unsafe void UnitQuad(ref Raylib_cs.Mesh m)
    {
        var v = m.VerticesAs<Vector3>();
        for (int i = 0; i < v.Length; i++) v[i] = new Vector3(v[i].X, -v[i].Z, 0f);
        Raylib.UpdateMeshBuffer(m, 0, m.Vertices, m.VertexCount * 3 * sizeof(float), 0);
    }

    public static bool HasWork(Platform.Camera camera)
    {
        if (!_loaded || camera == null) return false;
        var systems = RenderView.particleSystems;
        for (int s = 0; s < systems.Count; s++)
            if (systems[s].ParticleCount > 0 && (camera.cullingMask & (1 << systems[s].gameObject.layer)) != 0) return true;
        return false;
    }

    // Where each system's particles start in the frame's buffer (by its place in the render view's list).
    private static int[] _firsts = new int[64];

    /// <summary>Writes every live particle of the frame into one buffer and uploads it, before anything is drawn
    /// (see <see cref="SceneRenderer.DrawCameras"/>).</summary>
    public static unsafe void Prepare()
    {
        if (!_loaded) return;
        var systems = RenderView.particleSystems;
        int total = 0;
        for (int s = 0; s < systems.Count; s++) total += systems[s].ParticleCount;
        if (total == 0) return;
        if (_data.Length < total * Floats) Array.Resize(ref _data, Math.Max(total * Floats, _data.Length * 2));
        if (_firsts.Length < systems.Count) Array.Resize(ref _firsts, Math.Max(systems.Count, _firsts.Length * 2));
        int n = 0;
        for (int s = 0; s < systems.Count; s++)
        {
            _firsts[s] = n;
            var particles = systems[s].Particles;
            for (int i = 0; i < particles.Length; i++) Write(n++, particles[i]);
        }
        Rlgl.EnableVertexBuffer(_buffer);
        fixed (float* p = _data) GlNative.BufferData(GlNative.ArrayBuffer, (nint)(n * Stride), p, GlNative.StreamDraw);
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>Draws the systems on the camera's layers, in world coordinates, after the opaque geometry: blended,
    /// tested against depth but not writing it, both faces (the projection may be mirrored).</summary>
    public static unsafe void Draw(Platform.Camera camera, in Matrix4x4 viewProj)
    {
        if (!HasWork(camera)) return;
        var systems = RenderView.particleSystems;
        var view = camera.transform;
        Vector3 right = view.right, up = view.up;
        Rlgl.DisableDepthMask();
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (!Visible(ps, camera)) continue;
            int count = ps.ParticleCount;
            int first = _firsts[s];
            // A change of blend mode makes raylib flush its own batch, which unbinds shader and vertex array:
            // set it first, then bind.
            Rlgl.SetBlendMode(ps.additive ? BlendMode.Additive : BlendMode.Alpha);
            Bind(viewProj, right, up);
            DrawInstances(first, count);
            SceneRenderer.CountDraw(_quad.TriangleCount * count);
        }
        Unbind();
    }

    /// <summary>The quad once for each of <paramref name="count"/> particles from <paramref name="first"/> on.</summary>
    private static unsafe void DrawInstances(int first, int count)
    {
        // Fixed offsets and a first instance, as the meshes' draws (see SceneRenderer.Draw).
        bool based = GlNative.CanDrawBaseInstance;
        for (uint k = 0; k < 3; k++)
        {
            Rlgl.SetVertexAttribute(8 + k, 4, GlNative.Float, false, Stride, (based ? 0 : first * Stride) + (int)k * 16);
            Rlgl.EnableVertexAttribute(8 + k);
            Rlgl.SetVertexAttributeDivisor(8 + k, 1);
        }
        if (based) GlNative.DrawInstanced(_quad.TriangleCount * 3, count, first);
        else Rlgl.DrawVertexArrayElementsInstanced(0, _quad.TriangleCount * 3, null, count);
    }

    /// <summary>Leaves the GL as the other passes expect it: alpha blending, depth written, nothing bound.</summary>
    private static void Unbind()
    {
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// One speck of a particle in the corner of the screen, drawn in the state of a system of the given blending,
    /// so a software rasteriser has compiled its pixel code before a scene needs it; the frame's clear wipes it.
    /// </summary>
    public static unsafe void WarmDraw(bool additive)
    {
        if (!_loaded) return;
        Write(0, new Particle { position = new Vector3(-0.998f, -0.998f, 0.5f), size = 0.002f, color = new Platform.Color(1f, 1f, 1f, 0.5f) });
        Rlgl.EnableVertexBuffer(_buffer);
        fixed (float* p = _data) GlNative.BufferData(GlNative.ArrayBuffer, Stride, p, GlNative.StreamDraw);
        Rlgl.DisableVertexBuffer();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        Bind(Matrix4x4.Identity, Vector3.UnitX, Vector3.UnitY);
        DrawInstances(0, 1);
        Unbind();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    private static unsafe void Bind(in Matrix4x4 viewProj, Vector3 right, Vector3 up)
    {
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_viewProj, Matrix4x4.Transpose(viewProj));
        Raylib.SetShaderValue(_shader, _right, right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _up, up, ShaderUniformDataType.Vec3);
        int unit = 0;
        Rlgl.SetUniform(_sampler, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_soft.Id);
        Rlgl.EnableVertexArray(_quad.VaoId);
        Rlgl.EnableVertexBuffer(_buffer);
    }

    private static bool Visible(Platform.ParticleSystem ps, Platform.Camera camera) =>
        ps.ParticleCount > 0 && (camera.cullingMask & (1 << ps.gameObject.layer)) != 0;

    private static void Write(int index, in Particle p)
    {
        var d = _data.AsSpan(index * Floats, Floats);
        float size = p.size > 0f ? p.size : 0f;
        d[0] = p.position.X; d[1] = p.position.Y; d[2] = p.position.Z; d[3] = size;
        d[4] = Clamp(p.color.r); d[5] = Clamp(p.color.g); d[6] = Clamp(p.color.b); d[7] = Clamp(p.color.a);
        float a = p.rotation * (MathF.PI / 180f);
        d[8] = MathF.Cos(a); d[9] = MathF.Sin(a); d[10] = 0f; d[11] = 0f;
    }

    private static float Clamp(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static void Unload()
    {
        if (!_loaded) return;
        Raylib.UnloadTexture(_soft);
        Raylib.UnloadShader(_shader);
        Raylib.UnloadMesh(_quad);
        Rlgl.UnloadVertexBuffer(_buffer);
        _soft = default;
        _loaded = false;
    }
}
