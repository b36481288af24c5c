/*
 * Loads a dumped frame from a binary file and redraws it through raylib, as a baseline to time
 * against. Read fills plain lists of cameras, mesh data and draws that refer to one another by
 * index. Upload then turns the mesh data into GPU meshes, Draw replays the draws camera by camera,
 * and Unload frees them. Instanced has to be set before Upload and left alone afterwards, since it
 * decides the shader, the matrix layout and the draw path. Upload, Draw and Unload need an open
 * raylib window.
 */
using System.Numerics;
using Raylib_cs;

namespace RaylibBaseline;

/// <summary>
/// A frame the game wrote with --dump-frame (its layout is described in the game's FrameDump), drawn the bare
/// raylib way: one DrawMesh per instance with the default material in the instance's colour.
/// </summary>
internal sealed class DumpedFrame
{
    private sealed record CameraView(int X, int Y, int W, int H, Matrix4x4 Projection, Matrix4x4 View, Color Clear);

    /// <summary>
    /// Camera and Mesh are indices into _cameras and _sources. Models and Colors run in parallel,
    /// one entry of each per instance.
    /// </summary>
    private sealed record DrawList(int Camera, int Mesh, int Cull, bool Blended, Matrix4x4[] Models, Color[] Colors);

    private readonly List<CameraView> _cameras = new();
    private readonly List<(Vector3[] v, Vector2[] uv, int[] idx)> _sources = new();
    private readonly List<DrawList> _draws = new();
    private Mesh[] _meshes;
    /// <summary>
    /// False for meshes Upload skipped; their slots in _meshes stay empty so that the indices still
    /// match _sources.
    /// </summary>
    private bool[] _usable;
    private Material _material, _instancedMaterial;
    private Shader _instancing;

    /// <summary>Each of the game's draws as one DrawMeshInstanced (in its first instance's colour) rather than one
    /// DrawMesh per instance: the same draw calls as the game's.</summary>
    public bool Instanced;

    // raylib's default shader with the model matrix per instance.
    private const string InstancingVs = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in mat4 instanceTransform;
uniform mat4 mvp;
out vec2 fragTexCoord;
void main()
{
    fragTexCoord = vertexTexCoord;
    gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
}";

    /// <summary>
    /// Flat colour times texture, without lighting, to match what the default material does in the
    /// other mode.
    /// </summary>
    private const string InstancingFs = @"#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;
void main()
{
    finalColor = texture(texture0, fragTexCoord) * colDiffuse;
}";

    public int Instances => _draws.Sum(d => d.Models.Length);

    /// <summary>
    /// Three indices make a triangle, counted once per instance: a mesh of 36 indices drawn 10
    /// times adds 120.
    /// </summary>
    public int Triangles => _draws.Sum(d => _sources[d.Mesh].idx.Length / 3 * d.Models.Length);

    /// <summary>
    /// The file is read strictly in sequence: signature, cameras, meshes, draws, each list led by
    /// its count. C# evaluates arguments from left to right, so the order of the reads inside a
    /// constructor call is the file's order too. A file that ends early throws.
    /// </summary>
    public static DumpedFrame Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        // ReadBytes returns fewer bytes at the end of a file, so one that is too short also fails
        // this comparison.
        if (!r.ReadBytes(8).AsSpan().SequenceEqual("LSFRAME1"u8)) throw new InvalidDataException(path + " is not a frame the game wrote");
        var f = new DumpedFrame();
        int cameras = r.ReadInt32();
        for (int i = 0; i < cameras; i++)
        {
            int x = r.ReadInt32(), y = r.ReadInt32(), w = r.ReadInt32(), h = r.ReadInt32();
            var p = ReadMatrix(r);
            var v = ReadMatrix(r);
            var c = new Color(Byte(r.ReadSingle()), Byte(r.ReadSingle()), Byte(r.ReadSingle()), Byte(r.ReadSingle()));
            f._cameras.Add(new CameraView(x, y, w, h, p, v, c));
        }
        int meshes = r.ReadInt32();
        for (int i = 0; i < meshes; i++)
        {
            int n = r.ReadInt32();
            var v = new Vector3[n];
            for (int k = 0; k < n; k++) v[k] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            var uv = new Vector2[n];
            for (int k = 0; k < n; k++) uv[k] = new Vector2(r.ReadSingle(), r.ReadSingle());
            // The index count sits between the texture coordinates and the indices, and is read
            // here as the array's size.
            var idx = new int[r.ReadInt32()];
            for (int k = 0; k < idx.Length; k++) idx[k] = r.ReadInt32();
            f._sources.Add((v, uv, idx));
        }
        int draws = r.ReadInt32();
        for (int i = 0; i < draws; i++)
        {
            int cam = r.ReadInt32(), mesh = r.ReadInt32(), cull = r.ReadInt32();
            bool blended = r.ReadInt32() != 0;
            int count = r.ReadInt32();
            var models = new Matrix4x4[count];
            var colors = new Color[count];
            for (int k = 0; k < count; k++)
            {
                models[k] = ReadMatrix(r);
                colors[k] = new Color(Byte(r.ReadSingle()), Byte(r.ReadSingle()), Byte(r.ReadSingle()), Byte(r.ReadSingle()));
            }
            f._draws.Add(new DrawList(cam, mesh, cull, blended, models, colors));
        }
        return f;
    }

    /// <summary>The window the frame was drawn in: wide and high enough for every camera's viewport.</summary>
    public (int, int) WindowSize()
    {
        // The floor of 64 keeps the window usable when there are no cameras or only tiny
        // viewports.
        int w = 64, h = 64;
        foreach (var c in _cameras)
        {
            w = Math.Max(w, c.X + c.W);
            h = Math.Max(h, c.Y + c.H);
        }
        return (w, h);
    }

    /// <summary>
    /// Call once, after the window is open: a second call would transpose the instanced matrices
    /// back and load the meshes again.
    /// </summary>
    public unsafe void Upload()
    {
        _material = Raylib.LoadMaterialDefault();
        if (Instanced)
        {
            _instancing = Raylib.LoadShaderFromMemory(InstancingVs, InstancingFs);
            _instancing.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_instancing, "mvp");
            // The model matrix slot gets an attribute location, not a uniform's, because each
            // instance brings its own matrix.
            _instancing.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_instancing, "instanceTransform");
            _instancing.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(_instancing, "colDiffuse");
            _instancing.Locs[(int)ShaderLocationIndex.MapAlbedo] = Raylib.GetShaderLocation(_instancing, "texture0");
            _instancedMaterial = Raylib.LoadMaterialDefault();
            _instancedMaterial.Shader = _instancing;
            // Transposed in place once, so Draw can hand the whole array to raylib without
            // per-frame work. The other mode leaves the matrices as read and transposes each one
            // as it draws.
            foreach (var d in _draws)
                for (int k = 0; k < d.Models.Length; k++) d.Models[k] = Matrix4x4.Transpose(d.Models[k]);
        }
        _meshes = new Mesh[_sources.Count];
        _usable = new bool[_sources.Count];
        for (int i = 0; i < _sources.Count; i++)
        {
            var (v, uv, idx) = _sources[i];
            // Indices are uploaded as 16-bit values, so a mesh with more than 65535 vertices is
            // skipped, as is one without vertices or a full triangle.
            if (v.Length == 0 || idx.Length < 3 || v.Length > ushort.MaxValue) continue;
            var m = new Mesh(v.Length, idx.Length / 3);
            m.AllocVertices();
            m.AllocTexCoords();
            m.AllocIndices();
            v.CopyTo(m.VerticesAs<Vector3>());
            uv.CopyTo(m.TexCoordsAs<Vector2>());
            var dst = m.IndicesAs<ushort>();
            // Keeps each index inside the vertex array: with 100 vertices, an index of 120 becomes
            // 99.
            for (int k = 0; k < idx.Length; k++) dst[k] = (ushort)Math.Clamp(idx[k], 0, v.Length - 1);
            Raylib.UploadMesh(ref m, false);
            _meshes[i] = m;
            _usable[i] = true;
        }
    }

    /// <summary>
    /// Runs between BeginDrawing and EndDrawing. The screen is cleared once, with the first
    /// camera's colour, and the cameras then draw in file order.
    /// </summary>
    public unsafe void Draw()
    {
        Raylib.ClearBackground(_cameras.Count > 0 ? _cameras[0].Clear : Color.SkyBlue);
        for (int c = 0; c < _cameras.Count; c++)
        {
            var cam = _cameras[c];
            // Flushes what raylib has queued, so that it is drawn with the old viewport and
            // matrices and not the ones set next.
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(cam.X, cam.Y, cam.W, cam.H);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.Projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.View));
            Rlgl.EnableDepthTest();
            foreach (var d in _draws)
            {
                if (d.Camera != c || !_usable[d.Mesh]) continue;
                // A value of 2 draws both sides; other values go to rlgl unchanged as the face to
                // cull.
                if (d.Cull == 2) Rlgl.DisableBackfaceCulling();
                else
                {
                    Rlgl.EnableBackfaceCulling();
                    Rlgl.SetCullFace(d.Cull);
                }
                // Blended surfaces are still tested against depth but do not write it, so they
                // cannot hide what is drawn after them.
                if (d.Blended) Rlgl.DisableDepthMask();
                else Rlgl.EnableDepthMask();
                if (Instanced)
                {
                    // One call has one colour, so the first instance's stands for the whole draw,
                    // which must therefore have at least one instance.
                    _instancedMaterial.Maps[0].Color = d.Colors[0];
                    Raylib.DrawMeshInstanced(_meshes[d.Mesh], _instancedMaterial, d.Models, d.Models.Length);
                    continue;
                }
                for (int k = 0; k < d.Models.Length; k++)
                {
                    _material.Maps[0].Color = d.Colors[k];
                    Raylib.DrawMesh(_meshes[d.Mesh], _material, Matrix4x4.Transpose(d.Models[k]));
                }
            }
            // Puts back the state the draws changed, so the last draw's depth and culling settings
            // do not leak into the next camera or raylib's own drawing.
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
        }
        // The last camera may have left a smaller viewport, so the full framebuffer is restored.
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
    }

    /// <summary>
    /// Needs Upload to have run, and must come before the window closes, while the graphics context
    /// still exists.
    /// </summary>
    public void Unload()
    {
        if (Instanced) Raylib.UnloadShader(_instancing);
        for (int i = 0; i < _meshes.Length; i++)
            if (_usable[i]) Raylib.UnloadMesh(_meshes[i]);
    }

    /// <summary>
    /// Sixteen floats in the constructor's order, M11, M12 and so on, one row after another.
    /// </summary>
    private static Matrix4x4 ReadMatrix(BinaryReader r) => new(
        r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
        r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
        r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
        r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    /// <summary>
    /// Maps 0..1 to 0..255, rounding to nearest: 0.5 gives 128. Values outside the range are
    /// clamped, so 1.2 gives 255.
    /// </summary>
    private static byte Byte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);
}
