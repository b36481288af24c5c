using Desktop;

/// <summary>
/// The mipmap levels made off the GPU: the full level as given, then every smaller one down to one texel, in the
/// order and sizes the GL takes them, each texel the rounded mean of the two by two below it.
/// </summary>
public sealed class MipmapChainTests
{
    [Theory]
    [InlineData(1, new[] { 1 })]
    [InlineData(2, new[] { 2, 1 })]
    [InlineData(16, new[] { 16, 8, 4, 2, 1 })]
    [InlineData(6, new[] { 6, 3, 1 })]
    public void Levels_halve_down_to_one_texel_after_the_full_one(int size, int[] sizes)
    {
        var full = new byte[size * size * 4];
        new System.Random(size).NextBytes(full);
        var chain = TextureGenerator.WithMipmaps(full, size);
        Assert.Equal(sizes.Length, TextureGenerator.Levels(size));
        Assert.Equal(sizes.Sum(s => s * s * 4), chain.Length);
        Assert.Equal(full, chain[..full.Length]);
    }

    [Fact]
    public void A_texel_is_the_rounded_mean_of_the_four_below_it()
    {
        byte[] full =
        {
            0, 255, 10, 1, /**/ 255, 255, 20, 2,
            10, 0, 30, 3, /**/ 1, 1, 40, 5,
        };
        var chain = TextureGenerator.WithMipmaps(full, 2);
        // (0 + 255 + 10 + 1) / 4 = 66.5, rounded up; (255 + 255 + 0 + 1) / 4 = 127.75; 100 / 4; 11 / 4 = 2.75
        Assert.Equal(new byte[] { 67, 128, 25, 3 }, chain[16..]);
    }

    [Fact]
    public void A_flat_colour_stays_that_colour_at_every_level()
    {
        var chain = TextureGenerator.WithMipmaps(TextureGenerator.Solid(32, 10, 200, 77, 128), 32);
        for (int i = 0; i < chain.Length; i += 4)
            Assert.Equal((10, 200, 77, 128), (chain[i], chain[i + 1], chain[i + 2], chain[i + 3]));
    }
}
