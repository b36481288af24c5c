using Desktop;

/// <summary>
/// A sprite placed on an atlas page: its pixels where asked, a border round it repeating its edge pixels (so
/// filtering never reaches a neighbour), and nothing else on the page touched.
/// </summary>
public sealed class SpriteAtlasPlacementTests
{
    [Theory]
    [InlineData(1, 1, 4, 4, 4)]
    [InlineData(3, 2, 4, 9, 5)]
    [InlineData(7, 5, 2, 2, 13)]
    [InlineData(6, 4, 0, 0, 0)]
    public void Pixels_land_with_a_border_of_their_edges_and_nothing_else_moves(int w, int h, int pad, int ox, int oy)
    {
        const int stride = 24, rows = 24;
        var sprite = new byte[w * h * 4];
        new System.Random(w * 31 + h).NextBytes(sprite);
        var page = new byte[stride * rows * 4];
        Array.Fill(page, (byte)0xA5);
        SpriteAtlas.Place(sprite, w, h, page, stride, ox, oy, pad);
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < stride; x++)
            {
                int sx = x - ox, sy = y - oy;
                bool inside = sx >= -pad && sx < w + pad && sy >= -pad && sy < h + pad;
                for (int c = 0; c < 4; c++)
                {
                    byte want = inside ? sprite[(Math.Clamp(sy, 0, h - 1) * w + Math.Clamp(sx, 0, w - 1)) * 4 + c] : (byte)0xA5;
                    Assert.True(want == page[(y * stride + x) * 4 + c], $"pixel {x},{y} channel {c}");
                }
            }
    }
}
