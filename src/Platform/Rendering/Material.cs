using System.Numerics;

namespace Platform;

/// <summary>The shading models the renderer knows.</summary>
public enum ShaderKind
{
    /// <summary>Warm key light, hemispheric ambient, emission, fog; opaque unless its colour's alpha is below 1.</summary>
    Lit,
    /// <summary>Lit, always drawn in the transparent pass.</summary>
    LitTransparent,
    /// <summary>The life-sphere look: translucent body with a bright fresnel rim.</summary>
    SphereFresnel,
    Unlit,
    UnlitTransparent,
}

/// <summary>Render queue values: lower draws first; 2500 and above draws in the sorted transparent pass.</summary>
public static class RenderQueue
{
    public const int Geometry = 2000;
    public const int Transparent = 3000;
    public const int FirstTransparent = 2500;
}

/// <summary>Shader property names as integer ids, so frame code can set properties without string lookups.</summary>
public static class Shader
{
    // Ids are handed out once per name and cached by materials, so they must stay valid for the process.
    [KeepAcrossReset("property ids are cached by materials")]
    private static readonly Dictionary<string, int> _ids = new();
    [KeepAcrossReset("property ids are cached by materials")]
    private static readonly List<string> _names = new();

    public static int PropertyToID(string name)
    {
        lock (_ids)
        {
            if (_ids.TryGetValue(name, out int id)) return id;
            id = _names.Count;
            _names.Add(name);
            _ids[name] = id;
            return id;
        }
    }

    public static string IDToName(int id)
    {
        lock (_ids) return id >= 0 && id < _names.Count ? _names[id] : null;
    }
}

/// <summary>
/// A texture as the game describes it. The Desktop renderer turns each description into pixels once and caches
/// them; the engine layer never holds image data.
/// </summary>
public abstract class Texture : EngineObject
{
    public TextureWrapMode wrapMode = TextureWrapMode.Repeat;
}

public enum TextureWrapMode { Repeat, Clamp }

public enum ProceduralPattern
{
    /// <summary>Squares of <see cref="ProceduralTexture.colorA"/> and <see cref="ProceduralTexture.colorB"/>.</summary>
    Checker,
    /// <summary>Soft value noise between the two colours.</summary>
    Noise,
    /// <summary>Blades of grass: colorA with lighter and darker streaks.</summary>
    Grass,
    /// <summary>Muddy ground (colorA) with patches of grass (colorB).</summary>
    MudWithGrass,
    /// <summary>Gentle ripples for water.</summary>
    Water,
}

/// <summary>A texture generated from a pattern, tiled over the mesh's uv (scaled by the material's tiling).</summary>
public sealed class ProceduralTexture : Texture
{
    public ProceduralPattern pattern;
    public Color colorA = Color.white;
    public Color colorB = Color.gray;
    /// <summary>Pattern cells across the texture (checker squares per side, noise features per side).</summary>
    public int cells = 8;
    public int seed;
    /// <summary>Pixels per side.</summary>
    public int resolution = 256;

    public ProceduralTexture() { }

    public ProceduralTexture(ProceduralPattern pattern, Color a, Color b, int cells = 8, int seed = 0, int resolution = 256)
    {
        this.pattern = pattern;
        colorA = a;
        colorB = b;
        this.cells = cells;
        this.seed = seed;
        this.resolution = resolution;
        name = pattern.ToString();
    }

    /// <summary>Equal descriptions share one generated image.</summary>
    public (ProceduralPattern, Color, Color, int, int, int, TextureWrapMode) Key =>
        (pattern, colorA, colorB, cells, seed, resolution, wrapMode);
}

/// <summary>
/// Appearance of a surface: a shading model and named properties ("_Color", "_EmissionColor",
/// "_SeeThroughAmount", "_CullerParams"...). Renderers share a material until one asks for its own copy through
/// <see cref="Renderer.material"/>. Colour and vector properties are stored as four floats.
/// </summary>
public sealed class Material : EngineObject
{
    public static readonly int ColorId = Shader.PropertyToID("_Color");
    public static readonly int EmissionColorId = Shader.PropertyToID("_EmissionColor");
    public static readonly int SeeThroughAmountId = Shader.PropertyToID("_SeeThroughAmount");
    public static readonly int CullerParamsId = Shader.PropertyToID("_CullerParams");
    public static readonly int MainTexId = Shader.PropertyToID("_MainTex");

    /// <summary>"_WorldUVTile": metres per texture tile when the texture is laid in world space (ground), 0 for the
    /// mesh's own texture coordinates.</summary>
    public static readonly int WorldUVTileId = Shader.PropertyToID("_WorldUVTile");

    private enum Kind : byte { Float, Vector }

    private struct Entry
    {
        public int id;
        public Kind kind;
        public Vector4 value;
    }

    private Entry[] _entries = new Entry[4];
    private int _count;
    private int _renderQueue = -1;
    private Texture _mainTexture;

    public ShaderKind shader;

    /// <summary>Bumped on every property change.</summary>
    public int version { get; private set; }

    public Material(ShaderKind shader = ShaderKind.Lit)
    {
        this.shader = shader;
        name = shader.ToString();
        SetColor(ColorId, Color.white);
    }

    public Material(ShaderKind shader, Color color) : this(shader) => SetColor(ColorId, color);

    /// <summary>A copy with the same shader and properties.</summary>
    public Material(Material source)
    {
        shader = source.shader;
        name = source.name;
        _entries = (Entry[])source._entries.Clone();
        _count = source._count;
        _renderQueue = source._renderQueue;
        _mainTexture = source._mainTexture;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
    }

    /// <summary>The main colour, the "_Color" property.</summary>
    public Color color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    public Texture mainTexture
    {
        get => _mainTexture;
        set { _mainTexture = value; version++; }
    }

    /// <summary>Tiling of the main texture over the mesh's uv.</summary>
    public Vector2 mainTextureScale = Vector2.One;
    public Vector2 mainTextureOffset = Vector2.Zero;

    /// <summary>Draw order; defaults by shader (opaque 2000, transparent kinds 3000).</summary>
    public int renderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : IsTransparentKind(shader) ? RenderQueue.Transparent : RenderQueue.Geometry;
        set { _renderQueue = value; version++; }
    }

    /// <summary>
    /// Drawn in the sorted transparent pass: a transparent shader kind, a queue of 2500 or more, or a lit or unlit
    /// material whose main colour's alpha is below 1 (so fading an opaque material's alpha shows).
    /// </summary>
    public bool isTransparent => renderQueue >= RenderQueue.FirstTransparent || color.a < 0.999f;

    private static bool IsTransparentKind(ShaderKind k) =>
        k is ShaderKind.LitTransparent or ShaderKind.SphereFresnel or ShaderKind.UnlitTransparent;

    // ---- properties by name or id ----

    public bool HasProperty(string name) => Find(Shader.PropertyToID(name)) >= 0 || name == "_MainTex";
    public bool HasProperty(int id) => Find(id) >= 0 || id == MainTexId;

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value) => Set(id, Kind.Vector, value.ToVector4());
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public Color GetColor(int id)
    {
        int i = Find(id);
        if (i < 0) return default;
        var v = _entries[i].value;
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);
    public void SetVector(int id, Vector4 value) => Set(id, Kind.Vector, value);
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    public Vector4 GetVector(int id)
    {
        int i = Find(id);
        return i < 0 ? default : _entries[i].value;
    }

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => Set(id, Kind.Float, new Vector4(value, 0, 0, 0));
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    public float GetFloat(int id)
    {
        int i = Find(id);
        return i < 0 ? 0f : _entries[i].value.X;
    }

    public void SetTexture(string name, Texture t)
    {
        if (name == "_MainTex") mainTexture = t;
    }

    public Texture GetTexture(string name) => name == "_MainTex" ? _mainTexture : null;

    /// <summary>Non-allocating read for the renderer: false when the property was never set.</summary>
    public bool TryGetVector(int id, out Vector4 value)
    {
        int i = Find(id);
        value = i < 0 ? default : _entries[i].value;
        return i >= 0;
    }

    private int Find(int id)
    {
        for (int i = 0; i < _count; i++)
            if (_entries[i].id == id) return i;
        return -1;
    }

    private void Set(int id, Kind kind, Vector4 value)
    {
        int i = Find(id);
        if (i < 0)
        {
            if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
            i = _count++;
            _entries[i].id = id;
        }
        _entries[i].kind = kind;
        _entries[i].value = value;
        version++;
    }
}
