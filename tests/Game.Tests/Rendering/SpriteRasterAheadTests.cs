using Desktop;
using Platform;

/// <summary>Pictures rasterised ahead on workers are the ones drawn on the spot, taken once each.</summary>
public sealed class SpriteRasterAheadTests
{
    [Fact]
    public void A_picture_made_ahead_is_the_one_drawn_then()
    {
        var sprites = new[] { Sprite.Circle, Sprite.RoundedRect(12f), Sprite.Ring(0.2f), Sprite.Icon(SpriteIcon.Weapon, 2) };
        SpriteRasterizer.BeginAhead(sprites.Append(Sprite.Square).Append(null));
        foreach (var s in sprites)
        {
            var ahead = SpriteRasterizer.Rasterize(s, out int w, out int h);
            // Taken: this one is drawn now.
            var drawn = SpriteRasterizer.Rasterize(s, out int w2, out int h2);
            Assert.Equal((w2, h2), (w, h));
            Assert.Equal(w * h * 4, ahead.Length);
            Assert.Equal(drawn, ahead);
            Assert.NotSame(drawn, ahead);
        }
    }
}
