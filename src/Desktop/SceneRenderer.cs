using Platform;
using Raylib_cs;
using PCamera = Platform.Camera;
using PColor = Platform.Color;
using PMaterial = Platform.Material;
using PMesh = Platform.Mesh;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Desktop;

/// <summary>
/// Draws the scene through every enabled camera in ascending depth: clear, opaque renderers (grouped by shader,
/// material and mesh), contact shadows, transparent renderers back to front, then particles, all in one 3D pass.
///
/// Handedness: the world is left-handed (+X right, +Y up, +Z forward). The projection mirrors view-space z into
/// OpenGL's right-handed eye space, so +X stays on the right of the screen. The mirror turns our front faces
/// (clockwise seen from the front) into what OpenGL calls back faces, so mesh passes cull OpenGL's front faces.
/// Matrices are System.Numerics row-vector matrices; raylib expects column-vector ones, hence the transposes.
/// </summary>
internal static class SceneRenderer
{
    private const int CullFaceFront = 0, CullFaceBack = 1;

    private struct DrawItem
    {
        public Renderer renderer;
        public PMaterial material;
        public PMesh mesh;
        public MeshShader shader;
        public int queue;
        public int group;
        public float distance;
    }

    private sealed class OpaqueOrder : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b)
        {
            if (a.queue != b.queue) return a.queue.CompareTo(b.queue);
            if (a.group != b.group) return a.group.CompareTo(b.group);
            return a.distance.CompareTo(b.distance);
        }
    }

    private sealed class TransparentOrder : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b)
        {
            if (a.queue != b.queue) return a.queue.CompareTo(b.queue);
            int so = a.renderer.sortingOrder.CompareTo(b.renderer.sortingOrder);
            if (so != 0) return so;
            return b.distance.CompareTo(a.distance);
        }
    }

    private static readonly List<DrawItem> _opaque = new(512);
    private static readonly List<DrawItem> _transparent = new(256);
    private static readonly List<Renderer> _shadowCasters = new(256);
    // Sorting through cached delegates: List.Sort with an IComparer makes a new delegate every call.
    private static readonly Comparison<DrawItem> _opaqueOrder = new OpaqueOrder().Compare;
    private static readonly Comparison<DrawItem> _transparentOrder = new TransparentOrder().Compare;
    private static readonly Dictionary<PMaterial, int> _materialIds = new();

    private static ShaderSet _shaders;
    private static MeshShader[] _allShaders;
    private static readonly MeshCache _meshes = new();
    private static readonly TextureCache _textures = new();
    private static bool _loaded;
    private static PMaterial _blobMaterial;

    /// <summary>Draw calls issued in the last frame (for the frame statistics).</summary>
    public static int DrawCalls { get; private set; }

    public static void Load()
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "shaders");
        _shaders = ShaderSet.Load(dir);
        _allShaders = new[] { _shaders.Lit, _shaders.Sphere, _shaders.Unlit };
        _textures.Load();
        _blobMaterial = new PMaterial(ShaderKind.UnlitTransparent, new PColor(0.1f, 0.08f, 0.12f, 0.62f));
        _loaded = true;
    }

    public static void Unload()
    {
        if (!_loaded) return;
        _meshes.Unload();
        _textures.Unload();
        _shaders.Unload();
        _loaded = false;
    }

    /// <summary>Draws every camera into the current frame buffer of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static void DrawCameras(int width, int height)
    {
        DrawCalls = 0;
        var cams = PCamera.allCameras;
        bool any = false;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (cam == null || !cam.isActiveAndEnabled) continue;
            if (!any && cam.clearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing) Raylib.ClearBackground(RColor.Black);
            any = true;
            DrawCamera(cam, width, height);
        }
        if (!any) Raylib.ClearBackground(ToRaylib(RenderSettings.horizonColor));
    }

    private static void DrawCamera(PCamera cam, int screenW, int screenH)
    {
        var offset = cam.pixelOffset;
        int vx = (int)offset.X, vy = (int)offset.Y, vw = cam.pixelWidth, vh = cam.pixelHeight;
        bool partial = vx != 0 || vy != 0 || vw != screenW || vh != screenH;
        int glY = screenH - (vy + vh);

        Rlgl.DrawRenderBatchActive();
        if (partial)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(vx, glY, vw, vh);
        }
        Clear(cam, vx, vy, vw, vh);

        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(vx, glY, vw, vh);

        var view = cam.worldToCameraMatrix;
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(GlProjection(cam)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();

        var frustum = Frustum.FromViewProjection(view * cam.projectionMatrix);
        var camPos = cam.transform.position;
        Collect(cam, frustum, camPos);
        SetSceneUniforms(camPos);

        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceFront);
        for (int i = 0; i < _opaque.Count; i++) Draw(_opaque[i], transparentPass: false);

        Rlgl.DisableDepthMask();
        DrawShadows();
        for (int i = 0; i < _transparent.Count; i++)
        {
            var item = _transparent[i];
            if (item.material.shader == ShaderKind.SphereFresnel)
            {
                // Inside first, then the near side over it, so the rim reads on both.
                Rlgl.SetCullFace(CullFaceBack);
                Draw(item, transparentPass: true);
                Rlgl.SetCullFace(CullFaceFront);
            }
            Draw(item, transparentPass: true);
        }
        Rlgl.EnableDepthMask();

        Rlgl.SetCullFace(CullFaceBack);
        Rlgl.DisableBackfaceCulling();
        ParticleRenderer.Draw(cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        if (partial) Rlgl.DisableScissorTest();
    }

    private static void Clear(PCamera cam, int x, int y, int w, int h)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                Rlgl.ClearColor(ToByte(RenderSettings.horizonColor.r), ToByte(RenderSettings.horizonColor.g), ToByte(RenderSettings.horizonColor.b), 255);
                Rlgl.ClearScreenBuffers();
                Raylib.DrawRectangleGradientV(x, y, w, h, ToRaylib(RenderSettings.skyColor), ToRaylib(RenderSettings.horizonColor));
                Rlgl.DrawRenderBatchActive();
                break;
            case CameraClearFlags.SolidColor:
                var c = cam.backgroundColor;
                Rlgl.ClearColor(ToByte(c.r), ToByte(c.g), ToByte(c.b), 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                GlNative.ClearDepth();
                break;
        }
    }

    /// <summary>
    /// OpenGL projection for a left-handed view (looking along +Z): view z is mirrored to OpenGL's −z, so x keeps
    /// its side of the screen; depth maps near..far to −1..1.
    /// </summary>
    internal static Matrix4x4 GlProjection(PCamera cam)
    {
        float f = 1f / MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad * 0.5f);
        float n = cam.nearClipPlane, fa = cam.farClipPlane;
        return new Matrix4x4(
            f / cam.aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (fa + n) / (fa - n), 1,
            0, 0, -2f * fa * n / (fa - n), 0);
    }

    private static void Collect(PCamera cam, in Frustum frustum, Vector3 camPos)
    {
        _opaque.Clear();
        _transparent.Clear();
        _shadowCasters.Clear();
        var all = Renderer.Active;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if ((cam.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            var mesh = r.DrawnMesh;
            if (mesh == null) continue;
            var b = r.bounds;
            if (r.castShadows) _shadowCasters.Add(r);
            if (!frustum.Intersects(b)) continue;
            float dist = Vector3.Distance(camPos, b.center);
            for (int slot = 0; slot < r.materialCount; slot++)
            {
                var mat = r.GetSharedMaterial(slot);
                if (mat == null) continue;
                var item = new DrawItem
                {
                    renderer = r, material = mat, mesh = mesh, shader = _shaders.For(mat.shader),
                    queue = mat.renderQueue, distance = dist,
                };
                if (mat.isTransparent || FadedByBlock(r))
                {
                    if (item.queue < RenderQueue.FirstTransparent) item.queue = RenderQueue.Transparent;
                    _transparent.Add(item);
                }
                else
                {
                    item.group = ((int)mat.shader << 24) | (MaterialId(mat) & 0xfff) << 12 | (RuntimeHelpersHash(mesh) & 0xfff);
                    _opaque.Add(item);
                }
            }
        }
        _opaque.Sort(_opaqueOrder);
        _transparent.Sort(_transparentOrder);
    }

    /// <summary>A renderer whose own colour override has an alpha below 1 (a tree faded in front of the player)
    /// draws in the transparent pass, as a material of that colour would.</summary>
    private static bool FadedByBlock(Renderer r)
    {
        var block = r.propertyBlock;
        return block != null && block.TryGetVector(PMaterial.ColorId, out var c) && c.W < 0.999f;
    }

    private static int RuntimeHelpersHash(object o) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o);

    private static int MaterialId(PMaterial m)
    {
        if (_materialIds.TryGetValue(m, out int id)) return id;
        if (_materialIds.Count > 4096) _materialIds.Clear();
        id = _materialIds.Count + 1;
        _materialIds[m] = id;
        return id;
    }

    private static void SetSceneUniforms(Vector3 camPos)
    {
        var sun = Light.Sun;
        var dir = sun != null ? sun.direction : Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.45f));
        var lc = sun != null ? sun.color * sun.intensity : new PColor(1f, 0.95f, 0.85f);
        var fogOn = RenderSettings.fog ? 1f : 0f;
        var fc = RenderSettings.fogColor;
        var fogParams = new Vector4((int)RenderSettings.fogMode, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity);
        foreach (var s in _allShaders)
        {
            s.Set(s.LightDir, dir);
            s.Set(s.LightColor, new Vector3(lc.r, lc.g, lc.b));
            s.Set(s.AmbientSky, Rgb(RenderSettings.ambientLight));
            s.Set(s.AmbientGround, Rgb(RenderSettings.ambientGroundColor));
            s.Set(s.CameraPos, camPos);
            s.Set(s.FogColor, new Vector4(fc.r, fc.g, fc.b, fogOn));
            s.Set(s.FogParams, fogParams);
        }
    }

    private static Vector3 Rgb(PColor c) => new(c.r, c.g, c.b);

    private static unsafe void Draw(in DrawItem item, bool transparentPass)
    {
        if (!_meshes.TryGet(item.mesh, out RMesh gpu)) return;
        var s = item.shader;
        var m = item.material;
        var block = item.renderer.propertyBlock;
        s.Set(s.Color, Property(m, block, PMaterial.ColorId));
        s.Set(s.Emission, Property(m, block, PMaterial.EmissionColorId));
        s.Set(s.SeeThrough, Property(m, block, PMaterial.SeeThroughAmountId).X);
        s.Set(s.Culler, Property(m, block, PMaterial.CullerParamsId));
        s.Set(s.MainTexST, new Vector4(m.mainTextureScale, m.mainTextureOffset.X, m.mainTextureOffset.Y));
        s.Set(s.Transparent, transparentPass ? 1f : 0f);
        var mat = s.Material;
        var texture = block != null && block.TryGetMainTexture(out var own) ? own : m.mainTexture;
        mat.Maps[(int)MaterialMapIndex.Albedo].Texture = texture != null ? _textures.Get(texture) : _textures.White;
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = RColor.White;
        Raylib.DrawMesh(gpu, mat, Matrix4x4.Transpose(item.renderer.transform.localToWorldMatrix));
        DrawCalls++;
    }

    /// <summary>A property as drawn: the renderer's override, else the material's value, else zero.</summary>
    private static Vector4 Property(PMaterial m, MaterialPropertyBlock block, int id)
    {
        if (block != null && block.TryGetVector(id, out var v)) return v;
        return m.TryGetVector(id, out v) ? v : Vector4.Zero;
    }

    /// <summary>Soft dark discs on the ground under shadow casters, fading as the caster rises.</summary>
    private static unsafe void DrawShadows()
    {
        if (_shadowCasters.Count == 0) return;
        if (!_meshes.TryGet(Meshes.Plane, out RMesh plane)) return;
        var s = _shaders.Unlit;
        s.Set(s.Emission, Vector4.Zero);
        s.Set(s.SeeThrough, 0f);
        s.Set(s.Culler, Vector4.Zero);
        s.Set(s.MainTexST, new Vector4(1, 1, 0, 0));
        s.Set(s.Transparent, 1f);
        var mat = s.Material;
        mat.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Blob;
        var baseColor = _blobMaterial.color;
        // The disc leans away from the sun a little, so it shows beside the object and not only under it.
        var sun = Light.Sun;
        var lean = sun != null ? new Vector2(sun.direction.X, sun.direction.Z) : new Vector2(0.3f, 0.4f);
        if (lean.LengthSquared() > 1e-6f) lean = Vector2.Normalize(lean);
        for (int i = 0; i < _shadowCasters.Count; i++)
        {
            var b = _shadowCasters[i].bounds;
            float bottom = b.min.Y;
            if (bottom < -0.5f || bottom > 6f) continue;
            float fade = 1f - Mathf.Clamp01(bottom / 6f);
            // An ellipse a little wider than the footprint, so long objects get long shadows.
            float rx = b.extents.X * 1.6f + 0.35f, rz = b.extents.Z * 1.6f + 0.35f;
            float shift = MathF.Min(b.size.Y, 3f) * 0.2f;
            s.Set(s.Color, new Vector4(baseColor.r, baseColor.g, baseColor.b, baseColor.a * fade));
            var m = Matrix4x4.CreateScale(rx * 2f, 1f, rz * 2f) *
                    Matrix4x4.CreateTranslation(b.center.X + lean.X * shift, 0.03f, b.center.Z + lean.Y * shift);
            Raylib.DrawMesh(plane, mat, Matrix4x4.Transpose(m));
            DrawCalls++;
        }
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    internal static RColor ToRaylib(PColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
}
