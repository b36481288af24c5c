using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// One large texture that holds the interface's rasterised sprites side by side (rows of shelves), so a panel of
/// rounded boxes, icons and bars draws from one texture and goes out in a few draw calls rather than one per
/// change of sprite. Each sprite keeps a border of its own edge pixels around it, so filtering never reaches a
/// neighbour. Mipmaps are made again once at the end of a frame that added sprites.
/// </summary>
internal sealed class SpriteAtlas
{
    public const int Size = 2048;
    private const int Pad = 4;

    private readonly byte[] _pixels = new byte[Size * Size * 4];
    private Texture2D _texture;
    private int _shelfY, _shelfH, _x;
    private bool _dirty;

    public uint TextureId => _texture.Id;

    public void Load()
    {
        var image = new Raylib_cs.Image { Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        unsafe
        {
            fixed (byte* p = _pixels)
            {
                image.Data = p;
                _texture = Raylib.LoadTextureFromImage(image);
            }
        }
        Raylib.GenTextureMipmaps(ref _texture);
        Raylib.SetTextureFilter(_texture, TextureCache.MipmapFilter);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
        _shelfY = _shelfH = _x = 0;
    }

    public void Unload()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
        Array.Clear(_pixels);
    }

    /// <summary>
    /// Places <paramref name="w"/> × <paramref name="h"/> RGBA pixels; <paramref name="uv"/> is the place in texture
    /// coordinates (x, y from the top, width, height). False when the atlas is full or the sprite too big for it.
    /// </summary>
    public bool TryAdd(byte[] px, int w, int h, out Vector4 uv)
    {
        uv = default;
        int pw = w + 2 * Pad, ph = h + 2 * Pad;
        if (pw > Size || ph > Size) return false;
        if (_x + pw > Size)
        {
            _shelfY += _shelfH;
            _shelfH = 0;
            _x = 0;
        }
        if (_shelfY + ph > Size) return false;
        int ox = _x + Pad, oy = _shelfY + Pad;
        for (int y = -Pad; y < h + Pad; y++)
        {
            int sy = Math.Clamp(y, 0, h - 1);
            for (int x = -Pad; x < w + Pad; x++)
            {
                int sx = Math.Clamp(x, 0, w - 1);
                int s = (sy * w + sx) * 4, d = ((oy + y) * Size + ox + x) * 4;
                _pixels[d] = px[s];
                _pixels[d + 1] = px[s + 1];
                _pixels[d + 2] = px[s + 2];
                _pixels[d + 3] = px[s + 3];
            }
        }
        _x += pw;
        _shelfH = Math.Max(_shelfH, ph);
        UploadRows(_shelfY, ph);
        _dirty = true;
        uv = new Vector4((float)ox / Size, (float)oy / Size, (float)w / Size, (float)h / Size);
        return true;
    }

    private unsafe void UploadRows(int y, int rows)
    {
        fixed (byte* p = &_pixels[y * Size * 4])
            Rlgl.UpdateTexture(_texture.Id, 0, y, Size, rows, PixelFormat.UncompressedR8G8B8A8, p);
    }

    /// <summary>Makes the smaller levels again after sprites were added this frame.</summary>
    public void FinishFrame()
    {
        if (!_dirty) return;
        _dirty = false;
        Raylib.GenTextureMipmaps(ref _texture);
    }
}
