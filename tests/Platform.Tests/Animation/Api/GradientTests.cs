/*
 * Checks that Gradient evaluates colour and alpha from two separate key lists, blends or holds
 * them by mode, and is opaque white without any keys set.
 */
using Platform;

public sealed class GradientTests
{
    private static Gradient RedToBlueFading()
    {
        var g = new Gradient();
        g.SetKeys(
            new[] { new GradientColorKey(Color.red, 0.2f), new GradientColorKey(Color.blue, 0.6f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        return g;
    }

    [Theory]
    [InlineData(-1f, 1f, 0f, 1f)]   // clamped below: first colour key, first alpha key
    [InlineData(0.1f, 1f, 0f, 0.9f)] // before the first colour key
    [InlineData(0.4f, 0.5f, 0.5f, 0.6f)]
    [InlineData(0.5f, 0.25f, 0.75f, 0.5f)]
    [InlineData(0.8f, 0f, 1f, 0.2f)]
    [InlineData(2f, 0f, 1f, 0f)]    // clamped above
    public void Evaluate_BlendsColourAndAlphaApart_WhenBetweenKeys(float t, float r, float b, float a)
    {
        // At 0.4 the time is halfway between the colour keys at 0.2 and 0.6, giving half red and
        // half blue, while alpha has fallen from 1 to 0.6 over its own range.
        var c = RedToBlueFading().Evaluate(t);
        Assert.Equal(r, c.r, 5);
        Assert.Equal(0f, c.g, 5);
        Assert.Equal(b, c.b, 5);
        Assert.Equal(a, c.a, 5);
    }

    [Fact]
    public void Evaluate_HoldsKey_WhenModeIsFixed()
    {
        var g = RedToBlueFading();
        g.mode = GradientMode.Fixed;
        // Fixed mode keeps the key already passed, so red holds until exactly 0.6.
        Assert.Equal(Color.red.WithAlpha(1f), g.Evaluate(0.5f));
        Assert.Equal(1f, g.Evaluate(0.6f).b);
    }

    [Fact]
    public void Evaluate_IsOpaqueWhite_WhenNew()
    {
        Assert.Equal(Color.white, new Gradient().Evaluate(0.3f));
    }
}
