using System.Numerics;
using Desktop;
using Raylib_cs;

/// <summary>
/// The first atlas page is half a page: sprites land on it at the same pixels as on a whole page, read back from
/// the GPU the same, and one too tall for it opens a whole page.
/// </summary>
[Collection("Engine")]
public sealed class SpriteAtlasWindowedTests
{
    [SkippableFact]
    public void A_half_first_page_holds_sprites_as_a_whole_page_does()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") == null, "no display");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(64, 64, "sprite atlas test");
        var half = new SpriteAtlas();
        var whole = new SpriteAtlas();
        try
        {
            half.Load(1);
            whole.Load(1, SpriteAtlas.Size);
            Assert.Equal((SpriteAtlas.Size, SpriteAtlas.FirstPageRows), half.PageSizes.Single());
            var random = new System.Random(5);
            // A glyph atlas as big as the loading screen's, then sprites enough for a second shelf.
            var sizes = new[] { (1024, 512), (256, 256), (144, 144), (108, 108), (700, 90), (37, 19), (1, 1), (300, 300) };
            var placed = new List<(byte[] px, int w, int h, Vector4 half, Vector4 whole)>();
            foreach (var (w, h) in sizes)
            {
                var px = new byte[w * h * 4];
                random.NextBytes(px);
                Assert.True(half.TryAdd(px, w, h, out var a));
                Assert.True(whole.TryAdd(px, w, h, out var b));
                placed.Add((px, w, h, a, b));
            }
            Assert.Single(half.PageSizes);
            half.FinishFrame();
            whole.FinishFrame();
            var halfPixels = UiFonts.ReadRgba(PageTexture(half));
            var wholePixels = UiFonts.ReadRgba(PageTexture(whole));
            foreach (var (px, w, h, a, b) in placed)
            {
                var at = PixelRect(a, SpriteAtlas.FirstPageRows);
                Assert.Equal(PixelRect(b, SpriteAtlas.Size), at);
                Assert.Equal((w, h), (at.W, at.H));
                for (int y = 0; y < h; y++)
                {
                    var row = px.AsSpan(y * w * 4, w * 4);
                    Assert.True(row.SequenceEqual(halfPixels.AsSpan(((at.Y + y) * SpriteAtlas.Size + at.X) * 4, w * 4)), $"{w}x{h} row {y} on the half page");
                    Assert.True(row.SequenceEqual(wholePixels.AsSpan(((at.Y + y) * SpriteAtlas.Size + at.X) * 4, w * 4)), $"{w}x{h} row {y} on the whole page");
                }
            }
            // Taller than the half page: a whole page opens for it.
            Assert.True(half.TryAdd(new byte[8 * 1500 * 4], 8, 1500, out _));
            Assert.Equal((SpriteAtlas.Size, SpriteAtlas.Size), half.PageSizes.Last());
        }
        finally
        {
            half.Unload();
            whole.Unload();
            Raylib.CloseWindow();
        }
    }

    private static Texture2D PageTexture(SpriteAtlas atlas)
    {
        var (width, rows) = atlas.PageSizes.First();
        return new Texture2D { Id = atlas.TextureId, Width = width, Height = rows, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    private static (int X, int Y, int W, int H) PixelRect(Vector4 uv, int rows) =>
        ((int)MathF.Round(uv.X * SpriteAtlas.Size), (int)MathF.Round(uv.Y * rows), (int)MathF.Round(uv.Z * SpriteAtlas.Size), (int)MathF.Round(uv.W * rows));
}
