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

    [Fact]
    public void A_square_level_halves_as_the_mipmap_chain_does()
    {
        const int size = 8;
        var full = new byte[size * size * 4];
        new System.Random(8).NextBytes(full);
        var half = new byte[(size / 2) * (size / 2) * 4];
        SpriteAtlas.Downsample(full, size, size, half, size / 2, 0, 0, size / 2, size / 2);
        var chain = TextureGenerator.WithMipmaps(full, size);
        Assert.Equal(chain[full.Length..(full.Length + half.Length)], half);
    }

    [Theory]
    [InlineData(4, 1)]
    [InlineData(1, 4)]
    [InlineData(2, 1)]
    public void A_side_of_one_texel_averages_along_the_other_side_only(int srcWidth, int srcRows)
    {
        var src = new byte[srcWidth * srcRows * 4];
        new System.Random(srcWidth * 7 + srcRows).NextBytes(src);
        int dstWidth = Math.Max(1, srcWidth / 2), dstRows = Math.Max(1, srcRows / 2);
        var dst = new byte[dstWidth * dstRows * 4];
        SpriteAtlas.Downsample(src, srcWidth, srcRows, dst, dstWidth, 0, 0, dstWidth, dstRows);
        // Along a line of texels each one below is the rounded mean of the pair above it.
        for (int i = 0; i < dstWidth * dstRows; i++)
            for (int c = 0; c < 4; c++)
                Assert.Equal((src[2 * i * 4 + c] + src[(2 * i + 1) * 4 + c] + 1) >> 1, dst[i * 4 + c]);
    }
}
