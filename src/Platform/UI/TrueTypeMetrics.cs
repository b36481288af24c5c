using System.Buffers.Binary;

namespace Platform;

/// <summary>
/// The horizontal metrics of a TrueType font, read from its file: units per em (head), ascender, descender and
/// line gap (hhea), advance widths (hmtx) and the character map (cmap, format 4). Enough to lay out text the
/// same way whether or not anything draws it.
/// </summary>
internal sealed class TrueTypeMetrics
{
    private readonly byte[] _data;
    private readonly int _cmap4;      // offset of the format-4 subtable
    private readonly ushort[] _advance;
    private readonly float[] _latin;  // advances (em) of code points 0..LatinCount-1

    private const int LatinCount = 0x250;

    public int unitsPerEm { get; }
    public int ascender { get; }
    public int descender { get; }
    public int lineGap { get; }

    private TrueTypeMetrics(byte[] data)
    {
        _data = data;
        int numTables = U16(4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(rec, 4));
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(rec + 8, 4));
            switch (tag)
            {
                case 0x68656164: head = off; break; // head
                case 0x68686561: hhea = off; break; // hhea
                case 0x686D7478: hmtx = off; break; // hmtx
                case 0x636D6170: cmap = off; break; // cmap
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("missing head, hhea, hmtx or cmap table");

        unitsPerEm = U16(head + 18);
        if (unitsPerEm <= 0) throw new InvalidDataException("unitsPerEm is zero");
        ascender = S16(hhea + 4);
        descender = S16(hhea + 6);
        lineGap = S16(hhea + 8);
        int numHMetrics = U16(hhea + 34);
        if (numHMetrics <= 0) throw new InvalidDataException("no horizontal metrics");
        _advance = new ushort[numHMetrics];
        for (int i = 0; i < numHMetrics; i++) _advance[i] = (ushort)U16(hmtx + 4 * i);

        _cmap4 = FindFormat4(cmap);
        if (_cmap4 < 0) throw new InvalidDataException("no format-4 character map");

        _latin = new float[LatinCount];
        for (int c = 0; c < LatinCount; c++) _latin[c] = AdvanceOfGlyph(GlyphIndex(c));
    }

    public static TrueTypeMetrics Load(string path) => new(File.ReadAllBytes(path));

    public static TrueTypeMetrics FromBytes(byte[] data) => new(data);

    /// <summary>Advance width of a code point in ems (the missing-glyph advance for unmapped ones).</summary>
    public float Advance(int codepoint) =>
        (uint)codepoint < LatinCount ? _latin[codepoint] : AdvanceOfGlyph(GlyphIndex(codepoint));

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    private float AdvanceOfGlyph(int glyph)
    {
        int i = glyph < _advance.Length ? glyph : _advance.Length - 1;
        return _advance[i] / (float)unitsPerEm;
    }

    private int FindFormat4(int cmap)
    {
        int n = U16(cmap + 2);
        int best = -1, bestRank = int.MaxValue;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(rec + 4, 4));
            if (sub + 2 > _data.Length || U16(sub) != 4) continue;
            // Windows Unicode BMP first, then any Unicode table.
            int rank = platform == 3 && encoding == 1 ? 0 : platform == 0 ? 1 : platform == 3 && encoding == 0 ? 2 : 3;
            if (rank < bestRank) { bestRank = rank; best = sub; }
        }
        return best;
    }

    /// <summary>The glyph of a code point in the BMP; 0 (the missing glyph) when it has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint > 0xFFFF) return 0;
        int t = _cmap4;
        int segX2 = U16(t + 6);
        int ends = t + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        int lo = 0, hi = segX2 / 2 - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (U16(ends + 2 * mid) < codepoint) lo = mid + 1;
            else hi = mid;
        }
        int seg = lo;
        int end = U16(ends + 2 * seg), start = U16(starts + 2 * seg);
        if (codepoint > end || codepoint < start) return 0;
        int delta = S16(deltas + 2 * seg);
        int rangeAt = ranges + 2 * seg;
        int rangeOffset = U16(rangeAt);
        if (rangeOffset == 0) return (codepoint + delta) & 0xFFFF;
        int addr = rangeAt + rangeOffset + 2 * (codepoint - start);
        if (addr + 2 > _data.Length) return 0;
        int g = U16(addr);
        return g == 0 ? 0 : (g + delta) & 0xFFFF;
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));
    private int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));
}
