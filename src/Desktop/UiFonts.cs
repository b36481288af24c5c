using Raylib_cs;
using PFont = Platform.Font;

namespace Desktop;

/// <summary>One rasterised size of a font: its atlas and the glyph boxes, copied out of raylib.</summary>
internal sealed class FontAtlas
{
    public Font font;
    public Texture2D texture;
    public int baseSize;
    public int padding;
    public Rectangle[] recs;
    public GlyphInfo[] glyphs;
    /// <summary>Atlas pixels per em (raylib sizes fonts by ascent + descent, not by the em).</summary>
    public float pixelsPerEm;
    /// <summary>The atlas' RGBA pixels when they were made here rather than read back from the GPU; null once used.</summary>
    public byte[] rgba;
}

/// <summary>
/// The TrueType fonts as drawn: each font is rasterised at a few sizes (Latin-1 plus the symbols the game
/// uses) and a text picks the smallest atlas at least as large as it shows on the screen, so type stays crisp
/// from captions to titles. Advances come from the Platform font metrics, not from raylib, so the drawn text
/// matches the headless layout exactly.
/// </summary>
internal static class UiFonts
{
    private static readonly int[] Sizes = { 20, 36, 64, 112 };

    /// <summary>Atlases per font.</summary>
    public static int SizeCount => Sizes.Length;

    private static readonly int[] Extra =
    {
        0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192,
        0x2193, 0x2605, 0x2665, 0x2713, 0x2717, 0x221E, 0x2264, 0x2265,
    };

    private static int[] _codepoints;
    private static int[] _index;            // code point -> glyph index, for code points below IndexSize
    private const int IndexSize = 0x2800;
    private static readonly Dictionary<PFont, FontAtlas[]> _atlases = new();
    private static FontAtlas[] _fallback;
    private static readonly Dictionary<string, Task<Rasterised[]>> _rasterising = new();

    /// <summary>One size of a font rasterised off the GPU: raylib's glyphs and boxes and the atlas image.</summary>
    private sealed unsafe class Rasterised
    {
        public int size;
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        public Image atlas;
        public byte[] rgba;
    }

    private static void BuildCodepoints()
    {
        if (_codepoints != null) return;
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(Extra);
        _codepoints = list.ToArray();
        _index = new int[IndexSize];
        Array.Fill(_index, -1);
        for (int i = 0; i < _codepoints.Length; i++) _index[_codepoints[i]] = i;
    }

    /// <summary>The glyph index of a code point in every atlas, or -1.</summary>
    public static int GlyphIndex(int codepoint) => (uint)codepoint < IndexSize ? _index[codepoint] : -1;

    public static FontAtlas[] For(PFont font)
    {
        BuildCodepoints();
        font ??= PFont.Regular;
        if (_atlases.TryGetValue(font, out var set)) return set;
        var path = font.path;
        if (path == null)
        {
            _atlases[font] = set = Fallback();
            return set;
        }
        set = new FontAtlas[Sizes.Length];
        float emPerLine = font.ascent + font.descent; // raylib's pixel size covers ascent + descent
        var ready = TakeRasterised(path);
        for (int i = 0; i < Sizes.Length; i++)
        {
            var f = ready?[i] != null ? Upload(ready[i]) : LoadDirect(path, Sizes[i]);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            set[i] = Copy(f, Sizes[i] / emPerLine);
            set[i].rgba = ready?[i]?.rgba;
        }
        _atlases[font] = set;
        StartSteps.Mark("font uploaded: " + Path.GetFileName(path));
        return set;
    }

    /// <summary>One size of a font rasterised and uploaded by raylib in one go, on this thread.</summary>
    internal static Font LoadDirect(string path, int size)
    {
        BuildCodepoints();
        return Raylib.LoadFontEx(path, size, _codepoints, _codepoints.Length);
    }

    /// <summary>As <see cref="LoadDirect"/>, described as the renderer keeps it.</summary>
    internal static FontAtlas LoadDirectAtlas(string path, int size) => Copy(LoadDirect(path, size), size);

    /// <summary>A texture's pixels read back from the GPU as RGBA.</summary>
    internal static unsafe byte[] ReadRgba(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var px = new byte[image.Width * image.Height * 4];
        System.Runtime.InteropServices.Marshal.Copy((IntPtr)image.Data, px, 0, px.Length);
        Raylib.UnloadImage(image);
        return px;
    }

    /// <summary>
    /// Starts rasterising the fonts at <paramref name="paths"/> on a worker: that needs no GPU, so it runs while
    /// the window opens, and <see cref="For"/> only uploads the atlases. The font files are read by path alone,
    /// touching no engine state.
    /// </summary>
    public static void BeginRasterising(IEnumerable<string> paths)
    {
        BuildCodepoints();
        foreach (var path in paths)
        {
            if (path == null || _rasterising.ContainsKey(path)) continue;
            var codepoints = _codepoints;
            _rasterising[path] = Task.Run(() => Rasterise(path, codepoints));
        }
    }

    private static unsafe Rasterised[] Rasterise(string path, int[] codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        var sizes = new Rasterised[Sizes.Length];
        fixed (byte* file = data)
        fixed (int* cps = codepoints)
        {
            for (int i = 0; i < Sizes.Length; i++)
            {
                // What raylib's own TrueType loading does before it uploads: the glyphs, then the packed atlas.
                var glyphs = Raylib.LoadFontData(file, data.Length, Sizes[i], cps, codepoints.Length, FontType.Default);
                if (glyphs == null) continue;
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, Sizes[i], RaylibTtfPadding, 0);
                var r = new Rasterised { size = Sizes[i], glyphs = glyphs, recs = recs, atlas = atlas };
                if (atlas.Width * atlas.Height <= GlyphCopyLimit)
                {
                    // The pixels the glyph copy would otherwise read back from the GPU.
                    var copy = Raylib.ImageCopy(atlas);
                    Raylib.ImageFormat(ref copy, PixelFormat.UncompressedR8G8B8A8);
                    r.rgba = new byte[copy.Width * copy.Height * 4];
                    System.Runtime.InteropServices.Marshal.Copy((IntPtr)copy.Data, r.rgba, 0, r.rgba.Length);
                    Raylib.UnloadImage(copy);
                }
                sizes[i] = r;
            }
        }
        StartSteps.Mark("rasterised " + Path.GetFileName(path));
        return sizes;
    }

    /// <summary>Atlases up to this many pixels are copied into the interface's sprite atlas.</summary>
    public const int GlyphCopyLimit = 1024 * 512;

    // raylib's padding round each glyph of a TrueType atlas.
    private const int RaylibTtfPadding = 4;

    private static Rasterised[] TakeRasterised(string path)
    {
        if (!_rasterising.Remove(path, out var job)) return null;
        // Joined here, so the atlases are the same whichever thread finished first.
        return job.GetAwaiter().GetResult();
    }

    private static unsafe Font Upload(Rasterised r)
    {
        var f = new Font
        {
            BaseSize = r.size,
            GlyphCount = _codepoints.Length,
            GlyphPadding = RaylibTtfPadding,
            Glyphs = r.glyphs,
            Recs = r.recs,
            Texture = Raylib.LoadTextureFromImage(r.atlas),
        };
        Raylib.UnloadImage(r.atlas);
        return f;
    }

    private static FontAtlas[] Fallback()
    {
        if (_fallback != null) return _fallback;
        // The built-in bitmap font stands in when no TrueType file was found; its glyphs follow ASCII order.
        var f = Raylib.GetFontDefault();
        var a = Copy(f, f.BaseSize);
        var remapped = new FontAtlas
        {
            font = f, texture = f.Texture, baseSize = f.BaseSize, padding = f.GlyphPadding, pixelsPerEm = f.BaseSize,
            recs = new Rectangle[_codepoints.Length], glyphs = new GlyphInfo[_codepoints.Length],
        };
        for (int i = 0; i < _codepoints.Length; i++)
        {
            int j = _codepoints[i] - 32;
            if (j >= 0 && j < a.recs.Length) { remapped.recs[i] = a.recs[j]; remapped.glyphs[i] = a.glyphs[j]; }
        }
        _fallback = new[] { remapped };
        return _fallback;
    }

    private static unsafe FontAtlas Copy(Font f, float pixelsPerEm)
    {
        var a = new FontAtlas
        {
            font = f,
            texture = f.Texture,
            baseSize = f.BaseSize,
            padding = f.GlyphPadding,
            recs = new Rectangle[f.GlyphCount],
            glyphs = new GlyphInfo[f.GlyphCount],
            pixelsPerEm = pixelsPerEm,
        };
        for (int i = 0; i < f.GlyphCount; i++)
        {
            a.recs[i] = f.Recs[i];
            a.glyphs[i] = f.Glyphs[i];
        }
        return a;
    }

    /// <summary>The atlas to draw a text whose em is <paramref name="screenPixelsPerEm"/> pixels on the screen.</summary>
    public static FontAtlas Pick(FontAtlas[] set, float screenPixelsPerEm)
    {
        for (int i = 0; i < set.Length; i++)
            if (set[i].pixelsPerEm >= screenPixelsPerEm) return set[i];
        return set[^1];
    }

    public static unsafe void Unload()
    {
        // Atlases rasterised but never uploaded are freed too.
        foreach (var job in _rasterising.Values)
        {
            var sizes = job.GetAwaiter().GetResult();
            if (sizes == null) continue;
            foreach (var r in sizes)
            {
                if (r == null) continue;
                Raylib.UnloadFontData(r.glyphs, _codepoints.Length);
                Raylib.MemFree(r.recs);
                Raylib.UnloadImage(r.atlas);
            }
        }
        _rasterising.Clear();
        foreach (var set in _atlases.Values)
            foreach (var a in set)
                if (_fallback == null || !ReferenceEquals(set, _fallback)) Raylib.UnloadFont(a.font);
        _atlases.Clear();
        _fallback = null;
    }
}
