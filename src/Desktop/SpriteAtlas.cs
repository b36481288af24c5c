using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Large textures that hold the interface's rasterised sprites side by side (rows of shelves), so a panel of
/// rounded boxes, icons and bars draws from one texture and goes out in a few draw calls rather than one per
/// change of sprite. Each sprite keeps a border of its own edge pixels around it, so filtering never reaches a
/// neighbour. A full page opens another: a sprite on a texture of its own costs a software renderer up to 90 ms
/// the frame it is made. The smaller levels are kept in memory too, and a new sprite's rectangle is worked out and
/// uploaded at every level alone: making the mipmaps of a whole 2048 × 2048 page again costs a software renderer
/// about 20 ms, and uploading whole rows of it a few more, each time a panel shows a new picture.
/// </summary>
internal sealed class SpriteAtlas
{
    public const int Size = 2048;
    private const int Pad = 4;

    /// <summary>Pages at most; a sprite that fits none is refused (it then gets a texture of its own).</summary>
    public const int MaxPages = 4;

    private readonly List<Page> _pages = new();
    private byte[] _scratch = new byte[256 * 256 * 4];
    private uint _lastId;

    /// <summary>The texture the last sprite placed went to.</summary>
    public uint TextureId => _lastId;

    /// <summary>Pages made at once: the game's interface with its glyphs fills more than one, and a page made later costs its frame.</summary>
    public const int PagesAhead = 2;

    /// <summary>
    /// Rows of the first page, made in the first frame: half a page. A software renderer clears a texture's memory
    /// as it makes it, 20 ms for a whole page with its levels, and the loading screen's first frame needs far less
    /// room. The pages after it are whole.
    /// </summary>
    public const int FirstPageRows = Size / 2;

    /// <summary>
    /// Makes the first <paramref name="pages"/> pages, the first of them <paramref name="firstRows"/> high;
    /// <see cref="Reserve"/> makes the rest of those ahead later.
    /// </summary>
    public void Load(int pages = PagesAhead, int firstRows = FirstPageRows)
    {
        Unload();
        for (int i = 0; i < Math.Max(1, pages); i++) _pages.Add(new Page(i == 0 ? firstRows : Size));
        _lastId = _pages[0].Texture.Id;
    }

    /// <summary>The sizes of the pages made so far, in order.</summary>
    public IEnumerable<(int Width, int Rows)> PageSizes => _pages.Select(p => (p.Texture.Width, p.Texture.Height));

    /// <summary>Makes the pages kept ahead that do not exist yet (tens of milliseconds each on a software renderer).</summary>
    public void Reserve()
    {
        while (_pages.Count < PagesAhead) _pages.Add(new Page(Size));
    }

    public void Unload()
    {
        foreach (var p in _pages) p.Unload();
        _pages.Clear();
        _lastId = 0;
    }

    /// <summary>
    /// Places <paramref name="w"/> × <paramref name="h"/> RGBA pixels; <paramref name="uv"/> is the place in texture
    /// coordinates (x, y from the top, width, height) on the page <see cref="TextureId"/> names. False when every page
    /// is full or the sprite is too big for one.
    /// </summary>
    public bool TryAdd(byte[] px, int w, int h, out Vector4 uv)
    {
        uv = default;
        if (w + 2 * Pad > Size || h + 2 * Pad > Size) return false;
        foreach (var page in _pages)
        {
            if (!page.TryAdd(px, w, h, out uv)) continue;
            _lastId = page.Texture.Id;
            return true;
        }
        if (_pages.Count >= MaxPages) return false;
        var fresh = new Page(Size);
        _pages.Add(fresh);
        fresh.TryAdd(px, w, h, out uv);
        _lastId = fresh.Texture.Id;
        return true;
    }

    /// <summary>Brings the sprites added this frame to their textures, with their smaller levels.</summary>
    public void FinishFrame()
    {
        foreach (var p in _pages) p.Finish(ref _scratch);
    }

    /// <summary>
    /// Copies <paramref name="w"/> × <paramref name="h"/> RGBA pixels into a page <paramref name="stride"/> pixels
    /// wide with their top left at (<paramref name="ox"/>, <paramref name="oy"/>), and a border of
    /// <paramref name="pad"/> pixels round them that repeats their edge pixels. Row by row: a glyph atlas of
    /// half a million pixels copied a pixel at a time held the first frame up by several milliseconds.
    /// </summary>
    internal static void Place(byte[] px, int w, int h, byte[] page, int stride, int ox, int oy, int pad)
    {
        var source = MemoryMarshal.Cast<byte, uint>(px.AsSpan(0, w * h * 4));
        var target = MemoryMarshal.Cast<byte, uint>(page.AsSpan());
        for (int y = -pad; y < h + pad; y++)
        {
            var from = source.Slice(Math.Clamp(y, 0, h - 1) * w, w);
            var to = target.Slice((oy + y) * stride + ox - pad, w + 2 * pad);
            to[..pad].Fill(from[0]);
            from.CopyTo(to[pad..]);
            to[(pad + w)..].Fill(from[w - 1]);
        }
    }

    /// <summary>
    /// The texels <paramref name="x0"/>..<paramref name="x1"/> × <paramref name="y0"/>..<paramref name="y1"/> of the
    /// level below <paramref name="src"/> (<paramref name="srcWidth"/> × <paramref name="srcRows"/>): each the
    /// rounded mean of the two by two under it, or of the one or two there are where a side is one texel already.
    /// </summary>
    internal static void Downsample(byte[] src, int srcWidth, int srcRows, byte[] dst, int dstWidth, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y < y1; y++)
        {
            int a = Math.Min(2 * y, srcRows - 1) * srcWidth * 4, b = Math.Min(2 * y + 1, srcRows - 1) * srcWidth * 4;
            for (int x = x0; x < x1; x++)
            {
                int left = Math.Min(2 * x, srcWidth - 1) * 4, right = Math.Min(2 * x + 1, srcWidth - 1) * 4, d = (y * dstWidth + x) * 4;
                for (int c = 0; c < 4; c++)
                    dst[d + c] = (byte)((src[a + left + c] + src[a + right + c] + src[b + left + c] + src[b + right + c] + 2) >> 2);
            }
        }
    }

    private sealed class Page
    {
        private readonly int _rows;
        private readonly byte[] _pixels;
        private readonly byte[][] _levels;
        private readonly List<(int x, int y, int w, int h)> _dirtyRects = new();
        private readonly bool _perLevel;
        private int _shelfY, _shelfH, _x;
        private bool _dirty;
        public Texture2D Texture;

        /// <summary>A page <see cref="Size"/> pixels wide and <paramref name="rows"/> high (a power of two).</summary>
        public unsafe Page(int rows)
        {
            _rows = rows;
            _pixels = new byte[Size * rows * 4];
            _perLevel = GlNative.CanUpdateMipLevels;
            if (_perLevel)
            {
                // Every level is only reserved, not filled: what is drawn from is written, with a texel around it,
                // as sprites arrive (uploading 21 MB of empty page took 50 ms a page on a software renderer).
                int levels = 1 + (int)Math.Log2(Size);
                uint id = Rlgl.LoadTexture(null, Size, rows, PixelFormat.UncompressedR8G8B8A8, levels);
                Texture = new Texture2D { Id = id, Width = Size, Height = rows, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            else
            {
                var image = new Raylib_cs.Image { Width = Size, Height = rows, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                fixed (byte* p = _pixels)
                {
                    image.Data = p;
                    Texture = Raylib.LoadTextureFromImage(image);
                }
                Raylib.GenTextureMipmaps(ref Texture);
            }
            Raylib.SetTextureFilter(Texture, TextureCache.MipmapFilter);
            Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
            StartSteps.Mark("atlas page made");
            if (!_perLevel) return;
            // Level 0 is the pixel array itself; the rest follow, each half the size of the one before (a side
            // stays one texel once it gets there).
            _levels = new byte[Texture.Mipmaps][];
            _levels[0] = _pixels;
            for (int l = 1; l < _levels.Length; l++) _levels[l] = new byte[LevelWidth(l) * LevelRows(l) * 4];
        }

        public void Unload()
        {
            if (Texture.Id != 0) Raylib.UnloadTexture(Texture);
            Texture = default;
        }

        public bool TryAdd(byte[] px, int w, int h, out Vector4 uv)
        {
            uv = default;
            int pw = w + 2 * Pad, ph = h + 2 * Pad;
            int shelfY = _shelfY, shelfH = _shelfH, x = _x;
            if (x + pw > Size)
            {
                shelfY += shelfH;
                shelfH = 0;
                x = 0;
            }
            if (shelfY + ph > _rows) return false;
            (_shelfY, _shelfH, _x) = (shelfY, shelfH, x);
            int ox = _x + Pad, oy = _shelfY + Pad;
            Place(px, w, h, _pixels, Size, ox, oy, Pad);
            _x += pw;
            _shelfH = Math.Max(_shelfH, ph);
            if (_perLevel) _dirtyRects.Add((ox - Pad, oy - Pad, pw, ph));
            else UploadRows(_shelfY, ph);
            _dirty = true;
            uv = new Vector4((float)ox / Size, (float)oy / _rows, (float)w / Size, (float)h / _rows);
            return true;
        }

        private unsafe void UploadRows(int y, int rows)
        {
            fixed (byte* p = &_pixels[y * Size * 4])
                Rlgl.UpdateTexture(Texture.Id, 0, y, Size, rows, PixelFormat.UncompressedR8G8B8A8, p);
        }

        public void Finish(ref byte[] scratch)
        {
            if (!_dirty) return;
            _dirty = false;
            if (!_perLevel)
            {
                Raylib.GenTextureMipmaps(ref Texture);
                return;
            }
            foreach (var r in _dirtyRects) UploadRect(r.x, r.y, r.w, r.h, ref scratch);
            _dirtyRects.Clear();
        }

        // The rectangle at level 0, then at each smaller level the texels that cover it, each the mean of the four
        // below it (as the driver's own mipmaps are made).
        private unsafe void UploadRect(int x, int y, int w, int h, ref byte[] scratch)
        {
            int x0 = x, y0 = y, x1 = x + w, y1 = y + h;
            for (int level = 0; level < _levels.Length; level++)
            {
                int width = LevelWidth(level), rows = LevelRows(level);
                if (level > 0)
                {
                    // One texel more on each side than the sprite covers: filtering reads that far.
                    x0 = Math.Max(0, (x0 >> 1) - 1);
                    y0 = Math.Max(0, (y0 >> 1) - 1);
                    x1 = Math.Min(width, ((x1 + 1) >> 1) + 1);
                    y1 = Math.Min(rows, ((y1 + 1) >> 1) + 1);
                    Downsample(_levels[level - 1], LevelWidth(level - 1), LevelRows(level - 1), _levels[level], width, x0, y0, x1, y1);
                }
                int rw = x1 - x0, rh = y1 - y0;
                if (rw <= 0 || rh <= 0) continue;
                int bytes = rw * rh * 4;
                if (scratch.Length < bytes) scratch = new byte[bytes];
                var src = _levels[level];
                for (int row = 0; row < rh; row++)
                    Buffer.BlockCopy(src, ((y0 + row) * width + x0) * 4, scratch, row * rw * 4, rw * 4);
                fixed (byte* p = scratch) GlNative.TexSubImage(Texture.Id, level, x0, y0, rw, rh, p);
            }
        }

        private int LevelWidth(int level) => Math.Max(1, Size >> level);

        private int LevelRows(int level) => Math.Max(1, _rows >> level);
    }
}
