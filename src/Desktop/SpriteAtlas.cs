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

    /// <summary>Makes the first <paramref name="pages"/> pages; <see cref="Reserve"/> makes the rest of those ahead later.</summary>
    public void Load(int pages = PagesAhead)
    {
        Unload();
        for (int i = 0; i < Math.Max(1, pages); i++) _pages.Add(new Page());
        _lastId = _pages[0].Texture.Id;
    }

    /// <summary>Makes the pages kept ahead that do not exist yet (tens of milliseconds each on a software renderer).</summary>
    public void Reserve()
    {
        while (_pages.Count < PagesAhead) _pages.Add(new Page());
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
        var fresh = new Page();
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

    private sealed class Page
    {
        private readonly byte[] _pixels = new byte[Size * Size * 4];
        private readonly byte[][] _levels;
        private readonly List<(int x, int y, int w, int h)> _dirtyRects = new();
        private readonly bool _perLevel;
        private int _shelfY, _shelfH, _x;
        private bool _dirty;
        public Texture2D Texture;

        public unsafe Page()
        {
            _perLevel = GlNative.CanUpdateMipLevels;
            if (_perLevel)
            {
                // Every level is only reserved, not filled: what is drawn from is written, with a texel around it,
                // as sprites arrive (uploading 21 MB of empty page took 50 ms a page on a software renderer).
                int levels = 1 + (int)Math.Log2(Size);
                uint id = Rlgl.LoadTexture(null, Size, Size, PixelFormat.UncompressedR8G8B8A8, levels);
                Texture = new Texture2D { Id = id, Width = Size, Height = Size, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            else
            {
                var image = new Raylib_cs.Image { Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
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
            // Level 0 is the pixel array itself; the rest follow, each half the size of the one before.
            _levels = new byte[Texture.Mipmaps][];
            _levels[0] = _pixels;
            for (int l = 1; l < _levels.Length; l++)
            {
                int s = Math.Max(1, Size >> l);
                _levels[l] = new byte[s * s * 4];
            }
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
            if (shelfY + ph > Size) return false;
            (_shelfY, _shelfH, _x) = (shelfY, shelfH, x);
            int ox = _x + Pad, oy = _shelfY + Pad;
            for (int y = -Pad; y < h + Pad; y++)
            {
                int sy = Math.Clamp(y, 0, h - 1);
                for (int xx = -Pad; xx < w + Pad; xx++)
                {
                    int sx = Math.Clamp(xx, 0, w - 1);
                    int s = (sy * w + sx) * 4, d = ((oy + y) * Size + ox + xx) * 4;
                    _pixels[d] = px[s];
                    _pixels[d + 1] = px[s + 1];
                    _pixels[d + 2] = px[s + 2];
                    _pixels[d + 3] = px[s + 3];
                }
            }
            _x += pw;
            _shelfH = Math.Max(_shelfH, ph);
            if (_perLevel) _dirtyRects.Add((ox - Pad, oy - Pad, pw, ph));
            else UploadRows(_shelfY, ph);
            _dirty = true;
            uv = new Vector4((float)ox / Size, (float)oy / Size, (float)w / Size, (float)h / Size);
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
                int size = Math.Max(1, Size >> level);
                if (level > 0)
                {
                    // One texel more on each side than the sprite covers: filtering reads that far.
                    x0 = Math.Max(0, (x0 >> 1) - 1);
                    y0 = Math.Max(0, (y0 >> 1) - 1);
                    x1 = Math.Min(size, ((x1 + 1) >> 1) + 1);
                    y1 = Math.Min(size, ((y1 + 1) >> 1) + 1);
                    Downsample(_levels[level - 1], size * 2, _levels[level], size, x0, y0, x1, y1);
                }
                int rw = x1 - x0, rh = y1 - y0;
                if (rw <= 0 || rh <= 0) continue;
                int bytes = rw * rh * 4;
                if (scratch.Length < bytes) scratch = new byte[bytes];
                var src = _levels[level];
                for (int row = 0; row < rh; row++)
                    Buffer.BlockCopy(src, ((y0 + row) * size + x0) * 4, scratch, row * rw * 4, rw * 4);
                fixed (byte* p = scratch) GlNative.TexSubImage(Texture.Id, level, x0, y0, rw, rh, p);
            }
        }

        private static void Downsample(byte[] src, int srcSize, byte[] dst, int dstSize, int x0, int y0, int x1, int y1)
        {
            for (int y = y0; y < y1; y++)
            {
                int a = 2 * y * srcSize * 4, b = a + srcSize * 4;
                for (int x = x0; x < x1; x++)
                {
                    int s = a + 2 * x * 4, t = b + 2 * x * 4, d = (y * dstSize + x) * 4;
                    for (int c = 0; c < 4; c++)
                        dst[d + c] = (byte)((src[s + c] + src[s + 4 + c] + src[t + c] + src[t + 4 + c] + 2) >> 2);
                }
            }
        }
    }
}
