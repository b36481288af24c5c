using System.Runtime.InteropServices;
using Raylib_cs;
using PMesh = Platform.Mesh;
using PMaterial = Platform.Material;
using PShaderKind = Platform.ShaderKind;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using RShader = Raylib_cs.Shader;

namespace Desktop;

/// <summary>One compiled mesh shader with the uniform locations the renderer sets.</summary>
internal sealed class MeshShader
{
    public RShader Shader;
    public RMaterial Material;
    public ShaderVariant Variant;
    public int Color, Emission, SeeThrough, Culler, MainTexST, Transparent, WorldTile;
    public int LightDir, ToLight, LightColor, AmbientSky, AmbientGround, CameraPos, FogColor, FogParams, ViewProj, Sampler;

    /// <summary>The camera pass whose scene values this shader holds.</summary>
    public int ScenePass = -1;

    /// <summary>
    /// Compiles a fragment shader with the shared vertex shader. <paramref name="cutout"/> builds the variant that
    /// can fade or cut surfaces away (see-through amount, culling sphere); the plain one never discards a pixel,
    /// which lets a software rasteriser skip the shading of hidden pixels. <paramref name="textured"/> builds the
    /// variant that samples the material's texture; the other one draws its colour alone.
    /// </summary>
    public static MeshShader Load(string dir, string fragmentFile, bool cutout = false, bool textured = false)
    {
        string common = File.ReadAllText(Path.Combine(dir, "common.glsl"));
        string vs = File.ReadAllText(Path.Combine(dir, "mesh.vs"));
        string defines = (cutout ? "#define CUTOUT\n" : "") + (textured ? "#define TEXTURED\n" : "");
        string fs = File.ReadAllText(Path.Combine(dir, fragmentFile)).Replace("#include \"common.glsl\"", defines + common);
        var shader = Raylib.LoadShaderFromMemory(vs, fs);
        var s = new MeshShader { Shader = shader, Variant = new ShaderVariant(fragmentFile, cutout, textured) };
        s.Material = Raylib.LoadMaterialDefault();
        s.Material.Shader = shader;
        s.Color = Raylib.GetShaderLocation(shader, "_Color");
        s.Emission = Raylib.GetShaderLocation(shader, "_EmissionColor");
        s.SeeThrough = Raylib.GetShaderLocation(shader, "_SeeThroughAmount");
        s.Culler = Raylib.GetShaderLocation(shader, "_CullerParams");
        s.MainTexST = Raylib.GetShaderLocation(shader, "_MainTex_ST");
        s.WorldTile = Raylib.GetShaderLocation(shader, "_WorldUVTile");
        s.Transparent = Raylib.GetShaderLocation(shader, "u_transparentPass");
        s.LightDir = Raylib.GetShaderLocation(shader, "u_lightDir");
        s.ToLight = Raylib.GetShaderLocation(shader, "u_toLight");
        s.LightColor = Raylib.GetShaderLocation(shader, "u_lightColor");
        s.AmbientSky = Raylib.GetShaderLocation(shader, "u_ambientSky");
        s.AmbientGround = Raylib.GetShaderLocation(shader, "u_ambientGround");
        s.CameraPos = Raylib.GetShaderLocation(shader, "u_cameraPos");
        s.FogColor = Raylib.GetShaderLocation(shader, "u_fogColor");
        s.FogParams = Raylib.GetShaderLocation(shader, "u_fogParams");
        s.ViewProj = Raylib.GetShaderLocation(shader, "u_viewProj");
        s.Sampler = Raylib.GetShaderLocation(shader, "texture0");
        return s;
    }

    public bool IsValid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    public void Set(int loc, float v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
    }

    public void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    }

    public void Set(int loc, Vector4 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);
    }

    public unsafe void SetSampler()
    {
        if (Sampler < 0) return;
        int unit = 0;
        Rlgl.SetUniform(Sampler, &unit, (int)ShaderUniformDataType.Int, 1);
    }

    public unsafe void Unload()
    {
        // The material's maps belong to raylib; the shader is ours.
        Raylib.UnloadShader(Shader);
        Raylib.MemFree(Material.Maps);
    }
}

/// <summary>One compiled form of a mesh shader: its fragment file, and whether it can cut surfaces away and
/// samples the material's texture (see <see cref="MeshShader.Load"/>).</summary>
internal readonly record struct ShaderVariant(string File, bool Cutout, bool Textured)
{
    public override string ToString() => File + (Cutout ? "+cutout" : "") + (Textured ? "+textured" : "");
}

/// <summary>Every shader the renderer uses, by kind.</summary>
internal sealed class ShaderSet
{
    /// <summary>Every variant the renderer can draw with, in loading order: whatever <see cref="VariantFor"/> picks is here.</summary>
    public static readonly ShaderVariant[] Variants =
    {
        new("lit.fs", false, false), new("lit.fs", true, false), new("lit.fs", false, true), new("lit.fs", true, true),
        new("sphere.fs", false, false), new("sphere.fs", true, false),
        new("unlit.fs", false, false), new("unlit.fs", true, false), new("unlit.fs", false, true), new("unlit.fs", true, true),
    };

    private readonly MeshShader[] _shaders = new MeshShader[Variants.Length];

    /// <summary>The variant that draws a kind; <paramref name="cutout"/> when some instance fades or is cut away,
    /// <paramref name="textured"/> when the material has a texture (the sphere's look samples none).</summary>
    public static ShaderVariant VariantFor(PShaderKind kind, bool cutout, bool textured) => kind switch
    {
        PShaderKind.SphereFresnel => new("sphere.fs", cutout, false),
        PShaderKind.Unlit or PShaderKind.UnlitTransparent => new("unlit.fs", cutout, textured),
        _ => new("lit.fs", cutout, textured),
    };

    /// <summary>The variant that draws a run of <paramref name="m"/>.</summary>
    public static ShaderVariant VariantFor(PMaterial m, bool cutout) => VariantFor(m.shader, cutout, m.mainTexture != null);

    public static ShaderSet Load(string dir)
    {
        var set = new ShaderSet();
        foreach (var step in set.LoadSteps(dir)) step();
        return set;
    }

    /// <summary>Compiles the shaders one a step, so the work can spread over frames.</summary>
    public List<Action> LoadSteps(string dir)
    {
        var steps = new List<Action>(Variants.Length);
        for (int i = 0; i < Variants.Length; i++)
        {
            int at = i;
            var v = Variants[i];
            steps.Add(() => _shaders[at] = MeshShader.Load(dir, v.File, v.Cutout, v.Textured));
        }
        return steps;
    }

    /// <summary>Variant <paramref name="v"/> made again from its source: a new program that has compiled nothing yet
    /// (see <see cref="ShaderCacheWarmer"/>).</summary>
    public void Renew(string dir, ShaderVariant v)
    {
        int i = Array.IndexOf(Variants, v);
        if (i < 0) return;
        _shaders[i]?.Unload();
        _shaders[i] = MeshShader.Load(dir, v.File, v.Cutout, v.Textured);
    }

    public MeshShader Get(ShaderVariant v)
    {
        int i = Array.IndexOf(Variants, v);
        if (i < 0) throw new ArgumentException("No shader is built as " + v + ".", nameof(v));
        return _shaders[i];
    }

    public MeshShader For(PShaderKind kind, bool cutout = false, bool textured = false) => Get(VariantFor(kind, cutout, textured));

    /// <summary>The shader that draws a run of <paramref name="m"/>.</summary>
    public MeshShader For(PMaterial m, bool cutout) => Get(VariantFor(m, cutout));

    public MeshShader UnlitTextured => For(PShaderKind.Unlit, textured: true);

    public void Unload()
    {
        foreach (var s in _shaders) s?.Unload();
    }
}

/// <summary>A mesh on the GPU: its vertex array (with its index buffer) and how many indices it draws.</summary>
internal readonly record struct GpuMesh(uint Vao, int IndexCount);

/// <summary>Uploads each engine mesh once and again only when its version changes.</summary>
internal sealed class MeshCache
{
    private readonly Dictionary<PMesh, (int version, RMesh mesh, bool ok)> _meshes = new(ReferenceEqualityComparer.Instance);

    public bool TryGet(PMesh mesh, out GpuMesh gpu)
    {
        if (_meshes.TryGetValue(mesh, out var e) && e.version == mesh.version)
        {
            gpu = new GpuMesh(e.mesh.VaoId, e.mesh.TriangleCount * 3);
            return e.ok;
        }
        if (e.ok) Raylib.UnloadMesh(e.mesh);
        long start = Platform.FrameProfile.Now();
        bool ok = Upload(mesh, out var m);
        Platform.FrameProfile.AddUp(typeof(MeshCache), "mesh uploads", start);
        _meshes[mesh] = (mesh.version, m, ok);
        gpu = new GpuMesh(m.VaoId, m.TriangleCount * 3);
        return ok;
    }

    private static unsafe bool Upload(PMesh src, out RMesh gpu)
    {
        gpu = default;
        var v = src.vertices;
        var t = src.triangles;
        if (v.Length == 0 || t.Length < 3 || v.Length > ushort.MaxValue)
        {
            if (v.Length > ushort.MaxValue) Platform.Debug.LogWarning("Mesh '" + src.name + "' has more than 65535 vertices; not drawn.");
            return false;
        }
        var m = new RMesh(v.Length, t.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var idx = m.IndicesAs<ushort>();
        var n = src.normals;
        var tc = src.uv;
        for (int i = 0; i < v.Length; i++)
        {
            pos[i] = v[i];
            nor[i] = i < n.Length ? n[i] : Vector3.UnitY;
            uv[i] = i < tc.Length ? tc[i] : Vector2.Zero;
        }
        for (int i = 0; i < m.TriangleCount * 3; i++) idx[i] = (ushort)Math.Clamp(t[i], 0, v.Length - 1);
        Raylib.UploadMesh(ref m, false);
        gpu = m;
        return true;
    }

    public void Unload()
    {
        foreach (var e in _meshes.Values)
            if (e.ok) Raylib.UnloadMesh(e.mesh);
        _meshes.Clear();
    }
}

/// <summary>
/// How a draw samples its texture, as far as a software rasteriser builds separate pixel code for it: filtering,
/// smaller levels, wrapping. Every texture the renderers make is of one of these.
/// </summary>
internal enum SamplerKind
{
    /// <summary>One level, bilinear, repeating: the fonts' own atlases; the state of shaders that sample nothing.</summary>
    Plain,
    /// <summary>Generated textures that tile, the stand-ins shown until they are made, the white texture.</summary>
    MipmappedRepeat,
    MipmappedClamp,
    /// <summary>rlgl's one-pixel white texture.</summary>
    Nearest,
}

/// <summary>Generated textures, one per distinct description.</summary>
internal sealed class TextureCache
{
    /// <summary>
    /// Mipmapped textures blend the two nearest levels (trilinear). A software renderer samples the nearest level
    /// only: that halves its texture reads, the dearest part of its pixels, and the ground's soft noise patterns
    /// show no step where one level gives way to the next.
    /// </summary>
    public static bool BlendMipLevels = true;

    /// <summary>The filter of every mipmapped texture (scene, particles, interface): see <see cref="BlendMipLevels"/>.</summary>
    public static TextureFilter MipmapFilter => BlendMipLevels ? TextureFilter.Trilinear : TextureFilter.Bilinear;

    private readonly Dictionary<object, Texture2D> _textures = new();
    private readonly Dictionary<Platform.Texture, Texture2D> _byInstance = new();
    public Texture2D White { get; private set; }
    public Texture2D Blob { get; private set; }

    /// <summary>A small tiled, mipmapped texture like the generated ones, for warming the shaders up.</summary>
    public Texture2D Sample { get; private set; }

    public void Load()
    {
        foreach (var step in LoadSteps()) step();
    }

    /// <summary>How a material's texture is sampled once it is made (a stand-in meanwhile, or the white texture
    /// for one that is not generated, is <see cref="SamplerKind.MipmappedRepeat"/>).</summary>
    public static SamplerKind KindOf(Platform.Texture t) => t is Platform.ProceduralTexture p && p.wrapMode == Platform.TextureWrapMode.Clamp
        ? SamplerKind.MipmappedClamp
        : SamplerKind.MipmappedRepeat;

    /// <summary>A built-in texture sampled the way <paramref name="kind"/> says, for warming the shaders up.</summary>
    public Texture2D Representative(SamplerKind kind) => kind switch
    {
        SamplerKind.MipmappedRepeat => Sample,
        SamplerKind.MipmappedClamp => Blob,
        _ => White,
    };

    /// <summary>
    /// The built-in textures one a step: the first mipmapped one costs a software renderer the compiling of its
    /// mipmap pass, tens of milliseconds, and should not share a frame with the others.
    /// </summary>
    public List<Action> LoadSteps() => new()
    {
        // One colour looks the same however it is sampled: the white texture and the stand-ins are sampled as the
        // generated textures are, so a textured shader meets one state fewer (a compile fewer on a first run).
        () => White = Upload(TextureGenerator.Solid(4, 255, 255, 255, 255), 4, true, TextureWrap.Repeat),
        () => Blob = Upload(TextureGenerator.Blob(64), 64, true, TextureWrap.Clamp),
        () =>
        {
            var sample = new Platform.ProceduralTexture(Platform.ProceduralPattern.Noise, Platform.Color.white, Platform.Color.gray, 2, 0, 16);
            Sample = Upload(TextureGenerator.Generate(sample, 16), 16, true, TextureWrap.Repeat);
        },
    };

    private readonly Dictionary<object, Texture2D> _standIns = new();
    private readonly Dictionary<object, Task<byte[]>> _making = new();

    /// <summary>
    /// The GPU texture of a description, made on first use. When this frame's budget for new resources is spent,
    /// a one-colour stand-in of the pattern's main colour is returned and the real one is made in a later frame.
    /// </summary>
    public Texture2D Get(Platform.Texture t) => Get(t, out _);

    /// <summary>The same; <paramref name="made"/> is false while a stand-in is returned.</summary>
    public Texture2D Get(Platform.Texture t, out bool made)
    {
        made = true;
        if (t is not Platform.ProceduralTexture p) return White;
        if (_byInstance.TryGetValue(t, out var tex)) return tex;
        // Equal descriptions on different instances share one image.
        var key = p.Key;
        if (!_textures.TryGetValue(key, out tex))
        {
            if (!FrameBudget.HasTime) { made = false; return StandIn(p); }
            int res = Math.Clamp(p.resolution, 4, 2048);
            var wrap = p.wrapMode == Platform.TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat;
            byte[] pixels;
            if (FrameBudget.Unlimited) pixels = TextureGenerator.WithMipmaps(TextureGenerator.Generate(p, res), res);
            else
            {
                // The pixels are made on a worker: one large pattern takes a software machine longer than a
                // whole frame, and the stand-in shows (mostly behind the fade) until they are ready.
                if (!_making.TryGetValue(key, out var job))
                    _making[key] = job = GenerateLater(p, res);
                if (!job.IsCompleted) { made = false; return StandIn(p); }
                _making.Remove(key);
                pixels = job.GetAwaiter().GetResult();
            }
            FrameBudget.Start();
            long start = Platform.FrameProfile.Now();
            tex = UploadMipmapped(pixels, res, wrap);
            Platform.FrameProfile.AddUp(typeof(TextureCache), "texture uploads", start);
            _textures[key] = tex;
            FrameBudget.Stop();
        }
        // Levels make new texture objects each time they are built: forget the old ones now and then.
        if (_byInstance.Count > 512) _byInstance.Clear();
        _byInstance[t] = tex;
        return tex;
    }

    /// <summary>
    /// The texture <see cref="Get"/> made for a description, or the stand-in it showed this frame, without making
    /// anything new: for the draws, once the frame's resources are made.
    /// </summary>
    public Texture2D Made(Platform.Texture t)
    {
        if (t is not Platform.ProceduralTexture p) return White;
        if (_byInstance.TryGetValue(t, out var tex)) return tex;
        if (_textures.TryGetValue(p.Key, out tex)) return tex;
        return StandIn(p);
    }

    // Apart from its caller, so the caller's parameter is not captured (that would allocate on every call).
    private static Task<byte[]> GenerateLater(Platform.ProceduralTexture p, int res) =>
        Task.Run(() => TextureGenerator.WithMipmaps(TextureGenerator.Generate(p, res), res));

    private Texture2D StandIn(Platform.ProceduralTexture p)
    {
        var c = p.colorA;
        var key = (c.r, c.g, c.b, c.a);
        if (_standIns.TryGetValue(key, out var tex)) return tex;
        static byte B(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);
        tex = Upload(TextureGenerator.Solid(4, B(c.r), B(c.g), B(c.b), B(c.a)), 4, true, TextureWrap.Repeat);
        _standIns[key] = tex;
        return tex;
    }

    private static unsafe Texture2D Upload(byte[] rgba, int size, bool mipmaps, TextureWrap wrap)
    {
        if (mipmaps) return UploadMipmapped(TextureGenerator.WithMipmaps(rgba, size), size, wrap);
        var image = Raylib.GenImageColor(size, size, Raylib_cs.Color.White);
        Marshal.Copy(rgba, 0, (IntPtr)image.Data, rgba.Length);
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, wrap);
        return tex;
    }

    /// <summary>
    /// A square texture from its pixels and every smaller level (<see cref="TextureGenerator.WithMipmaps"/>), all
    /// uploaded as they are: the GL makes no mipmaps itself.
    /// </summary>
    public static unsafe Texture2D UploadMipmapped(byte[] chain, int size, TextureWrap wrap)
    {
        Texture2D tex;
        fixed (byte* p = chain)
        {
            var image = new Raylib_cs.Image { Data = p, Width = size, Height = size, Mipmaps = TextureGenerator.Levels(size), Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        // Bilinear on a mipmapped texture is the nearest level's bilinear sample (GL_LINEAR_MIPMAP_NEAREST).
        Raylib.SetTextureFilter(tex, MipmapFilter);
        Raylib.SetTextureWrap(tex, wrap);
        return tex;
    }

    public void Unload()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        foreach (var t in _standIns.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        _standIns.Clear();
        _making.Clear();
        _byInstance.Clear();
        Raylib.UnloadTexture(White);
        Raylib.UnloadTexture(Blob);
        Raylib.UnloadTexture(Sample);
    }
}
