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
        for (int i = 0; i < Sizes.Length; i++)
        {
            var f = Raylib.LoadFontEx(path, Sizes[i], _codepoints, _codepoints.Length);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            set[i] = Copy(f, Sizes[i] / emPerLine);
        }
        _atlases[font] = set;
        return set;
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

    public static void Unload()
    {
        foreach (var set in _atlases.Values)
            foreach (var a in set)
                if (_fallback == null || !ReferenceEquals(set, _fallback)) Raylib.UnloadFont(a.font);
        _atlases.Clear();
        _fallback = null;
    }
}
