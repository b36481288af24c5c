using System.Runtime.InteropServices;
using Platform;
using Raylib_cs;
using PCamera = Platform.Camera;
using PColor = Platform.Color;
using PMaterial = Platform.Material;
using PMesh = Platform.Mesh;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// Draws the scene through every enabled camera in ascending depth: clear, opaque renderers, contact shadows,
/// transparent renderers back to front, then particles, all in one 3D pass.
///
/// Speed: what a frame draws is gathered from the public render view, sorted by shader, material and mesh, and
/// every run of one mesh with one material goes out as a single instanced draw; each instance carries its model
/// matrix and its material values (the renderer's overrides applied), all of a frame's instances in one buffer
/// uploaded once. Shader and material state is set only when it changes. Objects that cover few pixels draw their
/// mesh's low-detail variant. Nothing here streams through raylib's shared batch buffer after the scene has
/// started drawing: a software rasteriser would have to finish every queued draw before that buffer could be
/// rewritten.
///
/// Handedness: the world is left-handed (+X right, +Y up, +Z forward). The projection mirrors view-space z into
/// OpenGL's right-handed eye space, so +X stays on the right of the screen. The mirror turns our front faces
/// (clockwise seen from the front) into what OpenGL calls back faces, so mesh passes cull OpenGL's front faces.
/// Matrices are System.Numerics row-vector matrices; raylib expects column-vector ones, hence the transposes.
/// </summary>
internal static class SceneRenderer
{
    private const int CullFaceFront = 0, CullFaceBack = 1;

    /// <summary>Floats per instance: model matrix (16), colour, emission, parameters, culling sphere (4 each).</summary>
    internal const int InstanceFloats = 32;

    private const int InstanceStride = InstanceFloats * sizeof(float);

    private struct DrawItem
    {
        public Renderer renderer;
        public PMaterial material;
        public PMesh mesh;
        public long key;
        public bool cutout;
        public int queue;
        public float distance;
        // The top of the object's bounds, and the highest top of the run it goes out in (see OpaqueOrder).
        public float top, runTop;
    }

    // The lists being gathered or drawn: the camera's own (see CameraDraws).
    private static List<DrawItem> _opaque = new(512);
    private static List<DrawItem> _transparent = new(256);
    private static List<Renderer> _shadowCasters = new(256);
    private static readonly Comparison<DrawItem> _opaqueOrder = OpaqueOrder;
    private static readonly Comparison<DrawItem> _batchOrder = BatchOrder;
    private static readonly Comparison<DrawItem> _transparentOrder = TransparentOrder;
    private static readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);

    private static ShaderSet _shaders;
    private static readonly MeshCache _meshes = new();
    private static readonly TextureCache _textures = new();
    private static bool _loaded;
    private static PMaterial _blobMaterial;

    private static float[] _instanceData = new float[InstanceFloats * 1024];
    private static int _instanceCount;
    private static uint _instanceBuffer;

    // What the GL state holds now, so unchanged state is not set again.
    private static MeshShader _boundShader;
    private static PMaterial _boundMaterial;
    private static uint _boundTexture;
    private static float _boundPass = -1f;
    // The faces culled now (for the frame dump).
    private static int _cull = CullFaceFront;
    // Bumped for every camera drawn: a shader whose scene values are from an earlier pass takes them again.
    private static int _cameraPass;

    /// <summary>Draw calls issued in the last frame (for the frame statistics).</summary>
    public static int DrawCalls { get; private set; }

    /// <summary>Triangles drawn in the last frame.</summary>
    public static int Triangles { get; private set; }

    /// <summary>Meshes drawn in the last frame (instances of meshes, shadow discs included; particles not).</summary>
    public static int Instances { get; private set; }

    public static void Load()
    {
        foreach (var step in LoadSteps()) step();
    }

    /// <summary>The loading in steps (a shader or a texture each), to be spread over frames; in order.</summary>
    /// <param name="compileShaders">False for a shader cache helper, which makes each program when it draws with it.</param>
    public static unsafe List<Action> LoadSteps(bool compileShaders = true)
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "shaders");
        var shaders = new ShaderSet();
        var steps = compileShaders ? shaders.LoadSteps(dir) : new List<Action>();
        steps.AddRange(_textures.LoadSteps());
        steps.Add(() =>
        {
            _shaders = shaders;
            _blobMaterial = new PMaterial(ShaderKind.UnlitTransparent, new PColor(0.1f, 0.08f, 0.12f, 0.62f));
            _instanceBuffer = Rlgl.LoadVertexBuffer(null, 0, true);
            QueueWarmUps();
            _loaded = true;
        });
        return steps;
    }

    /// <summary>
    /// One warm-up: what it does; the GL program it draws with (null: it only runs code), which a helper process
    /// drawing it ahead into the driver's shader cache makes anew with <paramref name="Renew"/> before it (null:
    /// raylib's own, which cannot be made anew; see <see cref="ShaderCacheWarmer"/>); the mesh state it warms.
    /// </summary>
    internal readonly record struct WarmUp(string Name, Action Run, string Program, Action Renew, MeshDrawState? State = null)
    {
        public bool Draws => Program != null;
    }

    // Every warm-up, in a fixed order (a helper process builds the same table and draws its share by index), and
    // the indices of those still to do, in the order they are done.
    private static readonly List<WarmUp> _warmUpTable = new();
    private static readonly List<int> _warmUps = new();

    /// <summary>The warm-ups in their fixed order; empty until the scene's shaders are loaded.</summary>
    internal static IReadOnlyList<WarmUp> WarmUpTable => _warmUpTable;

    /// <summary>
    /// A warm-up draw starts only with this much of the frame's budget left: the first draw in a new state costs a
    /// software rasteriser 5 to 15 ms of compiling, which one frame's budget holds once.
    /// </summary>
    internal const double WarmUpStartMs = 9.0;

    /// <summary>What a mesh draw's pixel work depends on: the shader, the pass (the opaque one draws unblended and
    /// writes depth, the transparent one blends and does not) and how the bound texture is sampled.</summary>
    internal readonly record struct MeshDrawState(ShaderVariant Shader, bool Transparent, SamplerKind Texture);

    /// <summary>
    /// Every state a mesh draw can be made in: each shader in both passes, the textured ones with each kind of
    /// texture a material's can be (the stand-in shown until it is made is sampled as a tiling one), the others
    /// with the white texture they do not read.
    /// </summary>
    internal static IEnumerable<MeshDrawState> MeshDrawStates()
    {
        foreach (var shader in ShaderSet.Variants)
            foreach (bool transparent in new[] { false, true })
            {
                if (!shader.Textured)
                {
                    yield return new MeshDrawState(shader, transparent, SamplerKind.Plain);
                    continue;
                }
                foreach (var kind in new[] { SamplerKind.MipmappedRepeat, SamplerKind.MipmappedClamp })
                    yield return new MeshDrawState(shader, transparent, kind);
            }
    }

    /// <summary>
    /// A software rasteriser compiles each shader anew for every combination of blending, depth writes and texture
    /// sampling the first time it meets it, 5 to 15 ms a time, inside the frame's swap. Each combination the
    /// renderers can draw with is drawn once while the loading screen shows, one or a few a frame within the
    /// frame's budget (see <see cref="WarmStep"/>), so no frame of a scene pays for it.
    /// </summary>
    private static void QueueWarmUps()
    {
        _warmUpTable.Clear();
        _warmUps.Clear();
        _warmUpOf.Clear();
        _warmUpTable.AddRange(BuildWarmUps());
        for (int i = 0; i < _warmUpTable.Count; i++)
        {
            _warmUps.Add(i);
            if (_warmUpTable[i].State is { } state) _warmUpOf[state] = i;
        }
    }

    /// <summary>The warm-up table in its fixed order (nothing drawn or loaded: the draws run later).</summary>
    internal static List<WarmUp> BuildWarmUps()
    {
        var table = new List<WarmUp>();
        string dir = Path.Combine(AppContext.BaseDirectory, "shaders");
        void Add(WarmUp w) => table.Add(w);
        void AddState(MeshDrawState state) => table.Add(new WarmUp(state.ToString(),
            () => WarmDraw(_shaders.Get(state.Shader), state.Transparent, _textures.Representative(state.Texture)),
            "mesh " + state.Shader, () => _shaders.Renew(dir, state.Shader), state));
        void AddInterface(bool depthTested)
        {
            var items = UiRenderer.WarmUps(depthTested);
            for (int i = 0; i < items.Count; i++)
            {
                int shader = items[i].Shader;
                table.Add(new WarmUp("interface " + (depthTested ? "depth-tested " : "") + i, items[i].Draw, InterfaceProgram + shader, () => UiBatch.RenewShader(shader)));
            }
        }
        // Without a shader cache each one takes a software rasteriser 100 ms or more, more than the loading screen
        // holds: the commonest go first (plain opaque surfaces, the shadows, the overlays, particles), and the
        // content built ahead moves its own to the front (see PreferWarmUps).
        var rest = new List<MeshDrawState>();
        foreach (var state in MeshDrawStates())
        {
            bool common = !state.Transparent && !state.Shader.Cutout && state.Texture != SamplerKind.MipmappedClamp
                && (state.Texture == SamplerKind.MipmappedRepeat) == state.Shader.Textured;
            if (common) AddState(state);
            else if (state != ShadowState) rest.Add(state);
        }
        AddState(ShadowState);
        AddInterface(depthTested: false);
        Add(new WarmUp("sky opaque", () => WarmSky(opaque: true), RaylibProgram, null));
        foreach (bool additive in new[] { false, true })
            Add(new WarmUp(additive ? "particles additive" : "particles blended", () => ParticleRenderer.WarmDraw(additive), "particles", ParticleRenderer.RenewShader));
        foreach (var state in rest) AddState(state);
        AddInterface(depthTested: true);
        Add(new WarmUp("sky blended", () => WarmSky(opaque: false), RaylibProgram, null));
        // The first bake of a navigation mesh runs code nothing has run yet.
        Add(new WarmUp("navigation bake", () => NavMeshBuilder.Bake(new[] { NavMeshBuilder.Rectangle(Vector2.Zero, new Vector2(8f, 8f)) },
            new[] { NavMeshBuilder.Circle(Vector2.Zero, 1f, 10) }, 0.4f), null, null));
        return table;
    }

    /// <summary>The start of the interface programs' names.</summary>
    internal const string InterfaceProgram = "interface ";

    /// <summary>The program of raylib's own batch (the sky's gradient).</summary>
    internal const string RaylibProgram = "raylib";

    private static readonly Dictionary<MeshDrawState, int> _warmUpOf = new();

    /// <summary>Moves the warm-up draws of <paramref name="states"/> still to do to the front of the queue, in their order.</summary>
    private static void PreferWarmUps(List<MeshDrawState> states)
    {
        if (_warmUps.Count == 0 || states.Count == 0) return;
        var pending = new HashSet<int>(_warmUps);
        var order = new List<int>(_warmUps.Count);
        foreach (var s in states)
            if (_warmUpOf.TryGetValue(s, out int w) && pending.Remove(w)) order.Add(w);
        foreach (int w in _warmUps)
            if (pending.Contains(w)) order.Add(w);
        _warmUps.Clear();
        _warmUps.AddRange(order);
    }

    /// <summary>Warm-up draws still to do.</summary>
    internal static int WarmUpsPending => _warmUps.Count;

    /// <summary>
    /// Does warm-up items while the frame's budget has room for one, each with the GL work it queued waited for and
    /// counted; at the start of the frame, before anything of it is drawn (the frame's clear wipes the specks).
    /// One that a helper process is still drawing into the shader cache waits for it, and the next ones go first:
    /// drawn here after the helper, it is a quick load from the cache instead of a compile.
    /// </summary>
    public static void WarmStep()
    {
        if (_warmUps.Count == 0) return;
        long start = FrameProfile.Now();
        if (ShaderCacheWarmer.InterfaceRenewDue && FrameBudget.HasMoreThan(WarmUpStartMs)) FrameBudget.Timed(ShaderCacheWarmer.RenewInterface);
        for (int i = 0; i < _warmUps.Count;)
        {
            int w = _warmUps[i];
            var own = ShaderCacheWarmer.Decide(w);
            if (own == ShaderCacheWarmer.OwnDraw.Wait)
            {
                i++;
                continue;
            }
            if (!FrameBudget.HasMoreThan(WarmUpStartMs)) break;
            _warmUps.RemoveAt(i);
            long began = System.Diagnostics.Stopwatch.GetTimestamp();
            if (own == ShaderCacheWarmer.OwnDraw.Compile) ShaderCacheWarmer.Renew(w);
            FrameBudget.Timed(_warmUpTable[w].Run);
            if (own == ShaderCacheWarmer.OwnDraw.Compile) ShaderCacheWarmer.Renew(w);
            ShaderCacheWarmer.NoteOwnDraw(w, System.Diagnostics.Stopwatch.GetElapsedTime(began).TotalMilliseconds);
        }
        FrameProfile.AddUp(typeof(SceneRenderer), "warm-up draws", start);
    }

    /// <summary>The sky's gradient, drawn through raylib's own batch and shader.</summary>
    private static void WarmSky(bool opaque)
    {
        Rlgl.DisableDepthTest();
        DrawSky(0, 0, 1, 1, RColor.SkyBlue, RColor.White, opaque);
    }

    /// <summary>
    /// The sky's gradient over the clear colour. An opaque one replaces it unblended: a software rasteriser then
    /// writes the whole screen's pixels without reading the frame back first (half the cost of the frames whose
    /// camera looks up, the menu's opening among them).
    /// </summary>
    private static void DrawSky(int x, int y, int w, int h, RColor top, RColor bottom, bool opaque)
    {
        if (opaque) Rlgl.DisableColorBlend();
        Raylib.DrawRectangleGradientV(x, y, w, h, top, bottom);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>A speck in the screen's corner with the shader in the pass's state; the frame's clear wipes it.</summary>
    private static void WarmDraw(MeshShader shader, bool transparent, Texture2D texture)
    {
        EnsureInstances(1);
        var model = Matrix4x4.CreateScale(0.002f) * Matrix4x4.CreateTranslation(-0.998f, -0.998f, 0.5f);
        var d = _instanceData.AsSpan(0, InstanceFloats);
        d.Clear();
        MemoryMarshal.Write(MemoryMarshal.AsBytes(d), in model);
        Put(d, 16, new Vector4(1f, 1f, 1f, transparent ? 0.5f : 1f));
        _instanceCount = 1;
        Upload();
        _cameraPass++;
        _boundShader = null;
        _boundMaterial = null;
        _boundTexture = uint.MaxValue;
        _boundPass = -1f;
        Rlgl.EnableDepthTest();
        // The rasteriser builds its pixel code for the blend state too: the opaque pass draws unblended.
        if (transparent)
        {
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
        }
        else
        {
            Rlgl.DisableColorBlend();
            Rlgl.EnableDepthMask();
        }
        Draw(shader, _blobMaterial, Meshes.Box, 0, 1, Matrix4x4.Identity, Vector3.Zero, transparent, texture);
        FinishMeshes();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        DrawCalls = Triangles = Instances = 0;
    }

    public static void Unload()
    {
        if (!_loaded) return;
        _warmUps.Clear();
        _warmUpTable.Clear();
        _warmUpOf.Clear();
        _meshesAhead.Clear();
        _texturesAhead.Clear();
        _watchedScene = null;
        _meshes.Unload();
        _textures.Unload();
        _shaders.Unload();
        Rlgl.UnloadVertexBuffer(_instanceBuffer);
        _instanceBuffer = 0;
        _ids.Clear();
        _loaded = false;
    }

    private static readonly List<Renderer> _scanned = new(1024);
    private static readonly Queue<PMesh> _meshesAhead = new();
    private static readonly List<Platform.Texture> _texturesAhead = new();
    private static Scene _watchedScene;
    private static int _watchedRoots;

    /// <summary>Meshes and textures still to be made ahead of the scene that uses them.</summary>
    internal static int PendingAhead => _meshesAhead.Count + _texturesAhead.Count;

    /// <summary>
    /// On the loading screen, a scene's content built ahead under an inactive root (the level the load scene builds
    /// once to warm its code up) says what the next scene will draw: its meshes' and textures' GPU copies are made
    /// in the frames' time left over, the textures' pixels on workers, so the game scene's first frames neither
    /// wait for them nor show stand-ins. Reads the scene only; nothing of the game changes.
    /// </summary>
    public static void PrepareAhead()
    {
        if (!_loaded) return;
        var scene = SceneManager.GetActiveScene();
        var roots = scene?.Roots;
        if (roots != null && (!ReferenceEquals(scene, _watchedScene) || roots.Count != _watchedRoots))
        {
            _watchedScene = scene;
            _watchedRoots = roots.Count;
            for (int i = 0; i < roots.Count; i++)
                if (roots[i] != null && !roots[i].activeSelf) Scan(roots[i]);
        }
        while (_meshesAhead.Count > 0 && FrameBudget.HasTime)
        {
            FrameBudget.Start();
            var mesh = _meshesAhead.Dequeue();
            _meshes.TryGet(mesh, out _);
            FrameBudget.WaitForGl();
            FrameBudget.Stop();
        }
        // Each texture's pixels are asked for at once and made on a worker; what is ready goes up within the budget.
        for (int i = _texturesAhead.Count - 1; i >= 0 && FrameBudget.HasTime; i--)
        {
            _textures.Get(_texturesAhead[i], out bool made);
            if (made) _texturesAhead.RemoveAt(i);
        }
    }

    private static void Scan(GameObject root)
    {
        _scanned.Clear();
        root.GetComponentsInChildren(true, _scanned);
        var seenMeshes = new HashSet<PMesh>(ReferenceEqualityComparer.Instance);
        var seenTextures = new HashSet<Platform.Texture>(_texturesAhead, ReferenceEqualityComparer.Instance);
        var states = new List<MeshDrawState>();
        foreach (var r in _scanned)
        {
            if (r.castShadows && !states.Contains(ShadowState)) states.Add(ShadowState);
            for (int slot = 0; slot < r.materialCount; slot++)
            {
                var m = r.GetSharedMaterial(slot);
                if (m == null) continue;
                // As its renderers draw it before anything fades them: its own pass, its texture made or standing in.
                var (state, standIn) = StatesOf(m, cutout: false, m.isTransparent);
                if (!states.Contains(state)) states.Add(state);
                if (!states.Contains(standIn)) states.Add(standIn);
            }
            var mesh = r.drawnMesh;
            if (mesh != null && seenMeshes.Add(mesh)) _meshesAhead.Enqueue(mesh);
            if (mesh?.lowDetail != null && seenMeshes.Add(mesh.lowDetail)) _meshesAhead.Enqueue(mesh.lowDetail);
            for (int slot = 0; slot < r.materialCount; slot++)
            {
                var t = r.GetSharedMaterial(slot)?.mainTexture;
                if (t != null && seenTextures.Add(t)) _texturesAhead.Add(t);
            }
        }
        _scanned.Clear();
        PreferWarmUps(states);
    }

    /// <summary>What one camera draws in a frame: its gathered draws and where their instances lie in the buffer.</summary>
    private sealed class CameraDraws
    {
        public PCamera Camera;
        public readonly List<DrawItem> Opaque = new(512), Transparent = new(256);
        public readonly List<Renderer> ShadowCasters = new(256);
        public int OpaqueStart, ShadowStart, TransparentStart;
        public Vector3 Position;
    }

    private static readonly List<CameraDraws> _cameraDraws = new();

    /// <summary>
    /// Draws every camera into the current frame buffer of <paramref name="width"/> × <paramref name="height"/> pixels.
    /// Every camera's draws are gathered and their instances (and the particles) uploaded before the first draw:
    /// with the GL's commands handed to a thread of their own, an upload waits for all commands before it, so
    /// uploads made while the queue is empty cost nothing, and the draws after them run beside the game's step.
    /// </summary>
    public static void DrawCameras(int width, int height)
    {
        DrawCalls = 0;
        Triangles = 0;
        Instances = 0;
        var cams = RenderView.cameras;
        int count = 0, instances = 0;
        long mark = FrameProfile.Now();
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (cam == null || !cam.isActiveAndEnabled) continue;
            if (count == _cameraDraws.Count) _cameraDraws.Add(new CameraDraws());
            var work = _cameraDraws[count++];
            work.Camera = cam;
            instances = Gather(work, instances);
        }
        PassTimes.Mark("collect");
        FrameProfile.AddUp(typeof(SceneRenderer), "gathering", mark);
        mark = FrameProfile.Now();
        for (int i = 0; i < count; i++) MakeResources(_cameraDraws[i]);
        FrameProfile.AddUp(typeof(SceneRenderer), "new meshes and textures", mark);
        mark = FrameProfile.Now();
        if (instances > 0) Upload();
        ParticleRenderer.Prepare();
        FrameProfile.AddUp(typeof(SceneRenderer), "instances uploaded", mark);
        PassTimes.Mark("upload");

        for (int i = 0; i < count; i++)
        {
            var work = _cameraDraws[i];
            if (i == 0 && work.Camera.clearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing) Raylib.ClearBackground(RColor.Black);
            DrawCamera(work, width, height);
            work.Camera = null;
        }
        if (count == 0) Raylib.ClearBackground(ToRaylib(RenderSettings.horizonColor));
    }

    /// <summary>
    /// Makes the GPU copies of the meshes and textures a camera's draws use that do not have one yet, before any
    /// draw of the frame is queued: making a buffer or a texture waits for the GL to carry out every command given
    /// before it, and in the middle of the frame that is the binning of every draw so far.
    /// </summary>
    private static void MakeResources(CameraDraws work)
    {
        MakeResources(work.Opaque);
        MakeResources(work.Transparent);
        if (work.ShadowCasters.Count > 0) _meshes.TryGet(Meshes.Plane, out _);
    }

    private static void MakeResources(List<DrawItem> items)
    {
        PMesh mesh = null;
        PMaterial material = null;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!ReferenceEquals(item.mesh, mesh))
            {
                mesh = item.mesh;
                _meshes.TryGet(mesh, out _);
            }
            if (!ReferenceEquals(item.material, material))
            {
                material = item.material;
                if (material.mainTexture != null) _textures.Get(material.mainTexture);
            }
        }
    }

    /// <summary>Gathers what a camera draws and writes its instances from <paramref name="first"/> on; returns the end.</summary>
    private static int Gather(CameraDraws work, int first)
    {
        var cam = work.Camera;
        var view = cam.worldToCameraMatrix;
        var frustum = Frustum.FromViewProjection(view * cam.projectionMatrix);
        work.Position = cam.transform.position;
        // Pixels across that one metre covers at one metre's distance, for the choice of detail.
        float pixelsPerMetre = cam.pixelHeight / (2f * MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad * 0.5f));
        Use(work);
        Collect(cam, frustum, work.Position, pixelsPerMetre);
        work.OpaqueStart = first;
        work.ShadowStart = WriteInstances(_opaque, first);
        work.TransparentStart = WriteShadows(work.ShadowStart);
        return WriteInstances(_transparent, work.TransparentStart);
    }

    /// <summary>Points the gathering lists at a camera's own.</summary>
    private static void Use(CameraDraws work)
    {
        _opaque = work.Opaque;
        _transparent = work.Transparent;
        _shadowCasters = work.ShadowCasters;
    }

    private static void DrawCamera(CameraDraws work, int screenW, int screenH)
    {
        var cam = work.Camera;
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
        // A camera that only clears depth clears it once it has something to draw: the depth the cameras before
        // it left stays for the world-space labels that the scene hides.
        bool depthOnly = cam.clearFlags == CameraClearFlags.Depth;
        if (!depthOnly) Clear(cam, vx, vy, vw, vh);
        PassTimes.Mark("clear");

        Use(work);
        var view = cam.worldToCameraMatrix;
        var camPos = work.Position;
        bool needsMeshes = _opaque.Count + _transparent.Count + _shadowCasters.Count > 0;
        bool needsParticles = ParticleRenderer.HasWork(cam);
        if (!needsMeshes && !needsParticles)
        {
            if (partial) Rlgl.DisableScissorTest();
            return;
        }
        if (depthOnly) Clear(cam, vx, vy, vw, vh);

        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(vx, glY, vw, vh);
        var viewProj = view * GlProjection(cam);
        if (FrameDump.Recording)
        {
            var c = cam.clearFlags == CameraClearFlags.SolidColor ? cam.backgroundColor : RenderSettings.horizonColor;
            FrameDump.AddCamera(vx, glY, vw, vh, GlProjection(cam), view, new Vector4(c.r, c.g, c.b, 1f));
        }
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(GlProjection(cam)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();

        if (needsMeshes)
        {
            _cameraPass++;
            _boundShader = null;
            _boundMaterial = null;
            _boundTexture = uint.MaxValue;
            _boundPass = -1f;

            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFaceFront);
            _cull = CullFaceFront;
            // Opaque pixels replace what is there: unblended, a software rasteriser writes them without first
            // reading the frame buffer back and mixing.
            Rlgl.DisableColorBlend();
            DrawRuns(_opaque, work.OpaqueStart, viewProj, camPos, transparentPass: false);
            Rlgl.EnableColorBlend();
            PassTimes.Mark("opaque");

            Rlgl.DisableDepthMask();
            DrawShadowRun(work.ShadowStart, work.TransparentStart - work.ShadowStart, viewProj, camPos);
            PassTimes.Mark("shadows");
            DrawTransparent(work.TransparentStart, viewProj, camPos);
            PassTimes.Mark("transparent");
            Rlgl.EnableDepthMask();
            FinishMeshes();
        }

        if (needsParticles)
        {
            Rlgl.DisableBackfaceCulling();
            ParticleRenderer.Draw(cam, viewProj);
            Rlgl.EnableBackfaceCulling();
            PassTimes.Mark("particles");
        }
        Rlgl.SetCullFace(CullFaceBack);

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
                // The gradient only where some sky can be seen: the play camera looks down past the horizon, and a
                // full-screen pass nobody sees costs a software rasteriser a millisecond or more.
                if (SeesSky(cam))
                {
                    var top = ToRaylib(RenderSettings.skyColor);
                    var bottom = ToRaylib(RenderSettings.horizonColor);
                    DrawSky(x, y, w, h, top, bottom, opaque: top.A == 255 && bottom.A == 255);
                }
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

    /// <summary>Whether the top edge of the camera's view rises above the horizon.</summary>
    internal static bool SeesSky(PCamera cam)
    {
        float up = MathF.Asin(Math.Clamp(cam.transform.forward.Y, -1f, 1f));
        return up + cam.fieldOfView * Mathf.Deg2Rad * 0.5f > 0f;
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

    // ---- gathering ----

    private static void Collect(PCamera cam, in Frustum frustum, Vector3 camPos, float pixelsPerMetre)
    {
        _opaque.Clear();
        _transparent.Clear();
        _shadowCasters.Clear();
        var all = RenderView.renderers;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if ((cam.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            var mesh = r.drawnMesh;
            if (mesh == null) continue;
            var b = r.bounds;
            if (r.castShadows && ShadowVisible(b, frustum)) _shadowCasters.Add(r);
            if (!frustum.Intersects(b)) continue;
            float dist = Vector3.Distance(camPos, b.center);
            var low = mesh.lowDetail;
            if (low != null && b.extents.Length() * 2f * pixelsPerMetre < mesh.lowDetailPixels * MathF.Max(dist, 0.01f)) mesh = low;
            var block = r.propertyBlock;
            for (int slot = 0; slot < r.materialCount; slot++)
            {
                var mat = r.GetSharedMaterial(slot);
                if (mat == null) continue;
                var item = new DrawItem
                {
                    renderer = r, material = mat, mesh = mesh,
                    queue = mat.renderQueue, distance = dist, top = b.max.Y,
                    cutout = Property(mat, block, PMaterial.SeeThroughAmountId).X > 0f || Property(mat, block, PMaterial.CullerParamsId).W > 0f,
                };
                if (mat.isTransparent || (block != null && block.TryGetVector(PMaterial.ColorId, out var own) && own.W < 0.999f))
                {
                    if (item.queue < RenderQueue.FirstTransparent) item.queue = RenderQueue.Transparent;
                    item.key = ((long)Id(mat) << 24) | (uint)Id(mesh);
                    _transparent.Add(item);
                }
                else
                {
                    item.key = ((long)(uint)mat.shader << 57) | (item.cutout ? 1L << 56 : 0L) | ((long)(Id(mat) & 0xffffff) << 28) | (uint)(Id(mesh) & 0xfffffff);
                    _opaque.Add(item);
                }
            }
        }
        _opaque.Sort(_batchOrder);
        // Each run learns its highest top, then the runs are ordered by it.
        for (int i = 0; i < _opaque.Count;)
        {
            int end = RunEnd(_opaque, i);
            float top = float.MinValue;
            for (int k = i; k < end; k++) top = MathF.Max(top, _opaque[k].top);
            for (int k = i; k < end; k++)
            {
                var item = _opaque[k];
                item.runTop = top;
                _opaque[k] = item;
            }
            i = end;
        }
        _opaque.Sort(_opaqueOrder);
        _transparent.Sort(_transparentOrder);
    }

    /// <summary>Whether the soft disc under a caster (see <see cref="WriteShadows"/>) can be on screen.</summary>
    private static bool ShadowVisible(in Bounds b, in Frustum frustum)
    {
        float bottom = b.min.Y;
        if (bottom < -0.5f || bottom > 6f) return false;
        var e = b.extents;
        var disc = new Bounds(new Vector3(b.center.X, 0.03f, b.center.Z), new Vector3(e.X * 3.2f + 2f, 0.1f, e.Z * 3.2f + 2f));
        return frustum.Intersects(disc);
    }

    private static int BatchOrder(DrawItem a, DrawItem b)
    {
        if (a.queue != b.queue) return a.queue.CompareTo(b.queue);
        if (a.key != b.key) return a.key.CompareTo(b.key);
        return a.distance.CompareTo(b.distance);
    }

    /// <summary>
    /// Opaque runs go out highest first, and so do the instances within a run: the play camera looks down on a
    /// ground laid in layers (the island, patches over it, grass over those), and an upper layer drawn first
    /// lets the rasteriser reject the hidden pixels of the ones below before shading them. Overlapping patches
    /// of one run are then shaded once, not once per patch.
    /// </summary>
    private static int OpaqueOrder(DrawItem a, DrawItem b)
    {
        if (a.queue != b.queue) return a.queue.CompareTo(b.queue);
        if (a.runTop != b.runTop) return b.runTop.CompareTo(a.runTop);
        if (a.key != b.key) return a.key.CompareTo(b.key);
        if (a.top != b.top) return b.top.CompareTo(a.top);
        return a.distance.CompareTo(b.distance);
    }

    private static int TransparentOrder(DrawItem a, DrawItem b)
    {
        if (a.queue != b.queue) return a.queue.CompareTo(b.queue);
        int so = a.renderer.sortingOrder.CompareTo(b.renderer.sortingOrder);
        if (so != 0) return so;
        return b.distance.CompareTo(a.distance);
    }

    /// <summary>A small stable number for a material or mesh, for the sort keys.</summary>
    private static int Id(object o)
    {
        if (_ids.TryGetValue(o, out int id)) return id;
        // Materials and meshes made and dropped over a long session should not grow the table for ever.
        if (_ids.Count > 60000) _ids.Clear();
        id = _ids.Count + 1;
        _ids[o] = id;
        return id;
    }

    // ---- instance data ----

    private static void EnsureInstances(int count)
    {
        int need = count * InstanceFloats;
        if (need > _instanceData.Length) Array.Resize(ref _instanceData, Math.Max(need, _instanceData.Length * 2));
    }

    private static int WriteInstances(List<DrawItem> items, int start)
    {
        EnsureInstances(start + items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            WriteInstance(start + i, item.renderer.transform.localToWorldMatrix, item.material, item.renderer.propertyBlock);
        }
        _instanceCount = start + items.Count;
        return _instanceCount;
    }

    private static void WriteInstance(int index, in Matrix4x4 model, PMaterial m, MaterialPropertyBlock block)
    {
        var d = _instanceData.AsSpan(index * InstanceFloats, InstanceFloats);
        MemoryMarshal.Write(MemoryMarshal.AsBytes(d), in model);
        Put(d, 16, Property(m, block, PMaterial.ColorId));
        Put(d, 20, Property(m, block, PMaterial.EmissionColorId));
        Put(d, 24, new Vector4(Property(m, block, PMaterial.SeeThroughAmountId).X, 0f, 0f, 0f));
        Put(d, 28, Property(m, block, PMaterial.CullerParamsId));
    }

    private static void Put(Span<float> d, int at, Vector4 v)
    {
        d[at] = v.X;
        d[at + 1] = v.Y;
        d[at + 2] = v.Z;
        d[at + 3] = v.W;
    }

    /// <summary>A property as drawn: the renderer's override, else the material's value, else zero.</summary>
    private static Vector4 Property(PMaterial m, MaterialPropertyBlock block, int id)
    {
        if (block != null && block.TryGetVector(id, out var v)) return v;
        return m.TryGetVector(id, out v) ? v : Vector4.Zero;
    }

    /// <summary>Soft dark discs on the ground under shadow casters, fading as the caster rises.</summary>
    private static int WriteShadows(int start)
    {
        EnsureInstances(start + _shadowCasters.Count);
        var baseColor = _blobMaterial.color;
        // The disc leans away from the sun a little, so it shows beside the object and not only under it.
        var sun = Light.Sun;
        var lean = sun != null ? new Vector2(sun.direction.X, sun.direction.Z) : new Vector2(0.3f, 0.4f);
        if (lean.LengthSquared() > 1e-6f) lean = Vector2.Normalize(lean);
        int n = start;
        for (int i = 0; i < _shadowCasters.Count; i++)
        {
            var b = _shadowCasters[i].bounds;
            float bottom = b.min.Y;
            float fade = 1f - Mathf.Clamp01(bottom / 6f);
            // An ellipse a little wider than the footprint, so long objects get long shadows.
            float rx = b.extents.X * 1.6f + 0.35f, rz = b.extents.Z * 1.6f + 0.35f;
            float shift = MathF.Min(b.size.Y, 3f) * 0.2f;
            var model = Matrix4x4.CreateScale(rx * 2f, 1f, rz * 2f) *
                        Matrix4x4.CreateTranslation(b.center.X + lean.X * shift, 0.03f, b.center.Z + lean.Y * shift);
            var d = _instanceData.AsSpan(n * InstanceFloats, InstanceFloats);
            d.Clear();
            MemoryMarshal.Write(MemoryMarshal.AsBytes(d), in model);
            Put(d, 16, new Vector4(baseColor.r, baseColor.g, baseColor.b, baseColor.a * fade));
            n++;
        }
        _instanceCount = n;
        return n;
    }

    private static unsafe void Upload()
    {
        Rlgl.EnableVertexBuffer(_instanceBuffer);
        fixed (float* p = _instanceData)
            GlNative.BufferData(GlNative.ArrayBuffer, (nint)(_instanceCount * InstanceStride), p, GlNative.StreamDraw);
        Rlgl.DisableVertexBuffer();
    }

    // ---- drawing ----

    /// <summary>Where the run of items that can go out as one instanced draw, starting at <paramref name="i"/>, ends.</summary>
    private static int RunEnd(List<DrawItem> items, int i)
    {
        var head = items[i];
        int end = i + 1;
        while (end < items.Count && ReferenceEquals(items[end].mesh, head.mesh) && ReferenceEquals(items[end].material, head.material)
               && items[end].cutout == head.cutout) end++;
        return end;
    }

    /// <summary>
    /// The mesh draw calls the camera would issue for the scene as it is (opaque runs, one for all shadows,
    /// transparent runs; life spheres count twice), without drawing: the batching, checkable without a window.
    /// </summary>
    internal static int PlanDrawCalls(PCamera cam)
    {
        var view = cam.worldToCameraMatrix;
        var frustum = Frustum.FromViewProjection(view * cam.projectionMatrix);
        float pixelsPerMetre = cam.pixelHeight / (2f * MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad * 0.5f));
        Collect(cam, frustum, cam.transform.position, pixelsPerMetre);
        int calls = _shadowCasters.Count > 0 ? 1 : 0;
        for (int i = 0; i < _opaque.Count; i = RunEnd(_opaque, i)) calls++;
        for (int i = 0; i < _transparent.Count; i = RunEnd(_transparent, i))
            calls += _transparent[i].material.shader == ShaderKind.SphereFresnel ? 2 : 1;
        return calls;
    }

    /// <summary>
    /// The states the camera's mesh draws would be made in for the scene as it is (without drawing): the shadow
    /// discs', and each run's shader and pass with its texture as made and as the stand-in shown until then.
    /// </summary>
    internal static HashSet<MeshDrawState> PlanDrawStates(PCamera cam)
    {
        var view = cam.worldToCameraMatrix;
        float pixelsPerMetre = cam.pixelHeight / (2f * MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad * 0.5f));
        Collect(cam, Frustum.FromViewProjection(view * cam.projectionMatrix), cam.transform.position, pixelsPerMetre);
        var states = new HashSet<MeshDrawState>();
        if (_shadowCasters.Count > 0) states.Add(ShadowState);
        foreach (var item in _opaque) AddStates(states, item, transparent: false);
        foreach (var item in _transparent) AddStates(states, item, transparent: true);
        return states;
    }

    private static void AddStates(HashSet<MeshDrawState> states, in DrawItem item, bool transparent)
    {
        var (state, standIn) = StatesOf(item.material, item.cutout, transparent);
        states.Add(state);
        states.Add(standIn);
    }

    /// <summary>
    /// The states a material is drawn in within a pass: with its texture as made, and with the stand-in shown until
    /// it is made (the same state for a shader that samples nothing, or a texture sampled as the stand-in is).
    /// </summary>
    private static (MeshDrawState State, MeshDrawState StandIn) StatesOf(PMaterial m, bool cutout, bool transparent)
    {
        var shader = ShaderSet.VariantFor(m, cutout);
        if (!shader.Textured)
        {
            var plain = new MeshDrawState(shader, transparent, SamplerKind.Plain);
            return (plain, plain);
        }
        return (new MeshDrawState(shader, transparent, TextureCache.KindOf(m.mainTexture)),
            new MeshDrawState(shader, transparent, SamplerKind.MipmappedRepeat));
    }

    /// <summary>The opaque renderers in the order the camera would draw them (without drawing), for checking it.</summary>
    internal static List<Renderer> PlanOpaqueOrder(PCamera cam)
    {
        var view = cam.worldToCameraMatrix;
        float pixelsPerMetre = cam.pixelHeight / (2f * MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad * 0.5f));
        Collect(cam, Frustum.FromViewProjection(view * cam.projectionMatrix), cam.transform.position, pixelsPerMetre);
        var order = new List<Renderer>(_opaque.Count);
        foreach (var item in _opaque) order.Add(item.renderer);
        return order;
    }

    private static void DrawRuns(List<DrawItem> items, int firstInstance, in Matrix4x4 viewProj, Vector3 camPos, bool transparentPass)
    {
        int i = 0;
        while (i < items.Count)
        {
            var head = items[i];
            int end = RunEnd(items, i);
            Draw(_shaders.For(head.material, head.cutout), head.material, head.mesh, firstInstance + i, end - i, viewProj, camPos, transparentPass, null);
            i = end;
        }
    }

    private static void DrawTransparent(int firstInstance, in Matrix4x4 viewProj, Vector3 camPos)
    {
        int i = 0;
        var items = _transparent;
        while (i < items.Count)
        {
            var head = items[i];
            // Neighbours in the back-to-front order that share mesh and material can still go together.
            int end = RunEnd(items, i);
            if (head.material.shader == ShaderKind.SphereFresnel)
            {
                // Inside first, then the near side over it, so the rim reads on both.
                Rlgl.SetCullFace(CullFaceBack);
                _cull = CullFaceBack;
                Draw(_shaders.For(head.material, head.cutout), head.material, head.mesh, firstInstance + i, end - i, viewProj, camPos, true, null);
                Rlgl.SetCullFace(CullFaceFront);
                _cull = CullFaceFront;
            }
            Draw(_shaders.For(head.material, head.cutout), head.material, head.mesh, firstInstance + i, end - i, viewProj, camPos, true, null);
            i = end;
        }
    }

    /// <summary>The soft discs under shadow casters: the blob texture on a plane, blended.</summary>
    internal static readonly MeshDrawState ShadowState = new(ShaderSet.VariantFor(ShaderKind.UnlitTransparent, false, true), true, SamplerKind.MipmappedClamp);

    private static void DrawShadowRun(int firstInstance, int count, in Matrix4x4 viewProj, Vector3 camPos)
    {
        if (count == 0) return;
        Draw(_shaders.Get(ShadowState.Shader), _blobMaterial, Meshes.Plane, firstInstance, count, viewProj, camPos, true, _textures.Blob);
    }

    private static void Draw(MeshShader s, PMaterial m, PMesh mesh, int firstInstance, int count, in Matrix4x4 viewProj,
        Vector3 camPos, bool transparentPass, Texture2D? texture)
    {
        if (!_meshes.TryGet(mesh, out var gpu)) return;
        if (!ReferenceEquals(s, _boundShader))
        {
            Rlgl.EnableShader(s.Shader.Id);
            _boundShader = s;
            _boundMaterial = null;
            _boundPass = -1f;
            _boundTexture = uint.MaxValue;
            if (s.ScenePass != _cameraPass) SetSceneUniforms(s, viewProj, camPos);
        }
        if (!ReferenceEquals(m, _boundMaterial) || (texture.HasValue && texture.Value.Id != _boundTexture))
        {
            _boundMaterial = m;
            uint tex = texture?.Id ?? (m.mainTexture != null ? _textures.Made(m.mainTexture).Id : _textures.White.Id);
            if (tex != _boundTexture)
            {
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(tex);
                _boundTexture = tex;
            }
            s.Set(s.MainTexST, new Vector4(m.mainTextureScale, m.mainTextureOffset.X, m.mainTextureOffset.Y));
            s.Set(s.WorldTile, m.GetFloat(PMaterial.WorldUVTileId));
        }
        float pass = transparentPass ? 1f : 0f;
        if (pass != _boundPass)
        {
            s.Set(s.Transparent, pass);
            _boundPass = pass;
        }

        Rlgl.EnableVertexArray(gpu.Vao);
        Rlgl.EnableVertexBuffer(_instanceBuffer);
        // The attributes always point at the buffer's start and the draw says where its instances begin: a
        // software rasteriser compiles its vertex code for the attributes' offsets, and an offset per run would
        // have it compile again for every new one (40 to 90 ms each, through a level's first minutes).
        bool based = GlNative.CanDrawBaseInstance;
        int baseOffset = based ? 0 : firstInstance * InstanceStride;
        for (uint k = 0; k < 8; k++)
        {
            uint loc = 8 + k;
            Rlgl.SetVertexAttribute(loc, 4, GlNative.Float, false, InstanceStride, baseOffset + (int)k * 16);
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        unsafe
        {
            if (based) GlNative.DrawInstanced(gpu.IndexCount, count, firstInstance);
            else Rlgl.DrawVertexArrayElementsInstanced(0, gpu.IndexCount, null, count);
        }
        DrawCalls++;
        Triangles += gpu.IndexCount / 3 * count;
        Instances += count;
        if (FrameDump.Recording) FrameDump.AddDraw(mesh, _instanceData, firstInstance, count, InstanceFloats, _cull, transparentPass);
    }

    /// <summary>Counts a draw made by a helper pass (particles) into the frame's draw calls and triangles.</summary>
    internal static void CountDraw(int triangles)
    {
        DrawCalls++;
        Triangles += triangles;
    }

    private static void FinishMeshes()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private static void SetSceneUniforms(MeshShader s, in Matrix4x4 viewProj, Vector3 camPos)
    {
        var sun = Light.Sun;
        var dir = sun != null ? sun.direction : Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.45f));
        var lc = sun != null ? sun.color * sun.intensity : new PColor(1f, 0.95f, 0.85f);
        var fc = RenderSettings.fogColor;
        var fogParams = new Vector4((int)RenderSettings.fogMode, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity);
        if (s.ViewProj >= 0) Rlgl.SetUniformMatrix(s.ViewProj, Matrix4x4.Transpose(viewProj));
        s.Set(s.LightDir, dir);
        s.Set(s.ToLight, dir.LengthSquared() > 1e-12f ? -Vector3.Normalize(dir) : Vector3.UnitY);
        s.Set(s.LightColor, new Vector3(lc.r, lc.g, lc.b));
        s.Set(s.AmbientSky, Rgb(RenderSettings.ambientLight));
        s.Set(s.AmbientGround, Rgb(RenderSettings.ambientGroundColor));
        s.Set(s.CameraPos, camPos);
        s.Set(s.FogColor, new Vector4(fc.r, fc.g, fc.b, RenderSettings.fog ? 1f : 0f));
        s.Set(s.FogParams, fogParams);
        s.SetSampler();
        s.ScenePass = _cameraPass;
    }

    private static Vector3 Rgb(PColor c) => new(c.r, c.g, c.b);

    private static byte ToByte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    internal static RColor ToRaylib(PColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
}
