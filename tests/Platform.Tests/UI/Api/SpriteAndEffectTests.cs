/*
 * Checks that sprite factories hand out shared instances and that the outline and shadow effects
 * yield the right offsets. A repeated request returns the sprite made earlier, which is why it
 * costs no memory.
 */
using System.Numerics;
using Platform;

[Collection("Engine")]
public sealed class SpriteAndEffectTests : UiTest
{
    [Fact]
    public void SpriteFactories_ShareInstances_AndAllocateNothingOnceMade()
    {
        var a = Sprite.RoundedRect(24);
        // Radii 24 and 24.2 must share one sprite, so slightly varying sizes do not each make a
        // new one.
        Assert.Same(a, Sprite.RoundedRect(24.2f));
        Assert.NotSame(a, Sprite.RoundedRect(12));
        Assert.Same(Sprite.Icon(SpriteIcon.Weapon, 3), Sprite.Weapon(3));
        // Each sprite used in the loop is made once beforehand, so the counter sees only repeat
        // requests.
        Sprite.Ring(0.25f);
        Sprite.Icon(SpriteIcon.Coin);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Sprite.RoundedRect(24);
            Sprite.Icon(SpriteIcon.Coin);
            Sprite.Ring(0.25f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void RoundedRect_SlicesAtItsCorners()
    {
        var s = Sprite.RoundedRect(24);
        Assert.Equal(new Rect(0, 0, 52, 52), s.rect);
        // Two 25-pixel borders and a 2-pixel middle make up the 52 of the sprite's width and
        // height.
        Assert.Equal(new Vector4(25, 25, 25, 25), s.border);
    }

    [Fact]
    public void ShadowAndOutline_AreSeparateEffects()
    {
        var go = new GameObject("Label", typeof(RectTransform));
        go.AddComponent<Text>();
        var outline = go.AddComponent<Outline>();
        // Looking up a Shadow must not find the Outline, so code can add or fetch either one
        // independently.
        Assert.Null(go.GetComponent<Shadow>());
        outline.effectDistance = new Vector2(2, -3);
        Span<Vector2> o = stackalloc Vector2[4];
        Assert.Equal(4, outline.GetOffsets(o));
        // The outline takes each sign combination of its distance, four copies in this fixed
        // order; the shadow below gives a single offset.
        Assert.Equal(new[] { new Vector2(2, -3), new Vector2(2, 3), new Vector2(-2, -3), new Vector2(-2, 3) }, o.ToArray());
        var shadow = go.AddComponent<Shadow>();
        Assert.Equal(1, shadow.GetOffsets(o));
        Assert.Equal(new Vector2(1, -1), o[0]);
    }
}
