/// <summary>
/// Fill-to-buy pads: a trigger on the ground with a flat canvas, a light frame, a fill that rises while the player
/// stands on it, and a caption (a price with a coin, or a word).
/// </summary>
internal static class PadBuilder
{
    /// <summary>Side of a pad in metres.</summary>
    public const float Side = 2.6f;

    /// <summary>Seconds a player stands on a pad before it buys.</summary>
    public const float FillTime = 1.6f;

    public sealed class Parts
    {
        public GameObject root;
        public FillAndDo pad;
        public Text label;
        public GameObject caption;
    }

    public static Parts Build(string name, Transform parent, Vector3 at, Color fill, string caption, bool withCoin)
    {
        var root = new GameObject(name);
        root.transform.SetParent(parent, false);
        root.transform.position = at;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(Side * 0.85f, 2f, Side * 0.85f);
        trigger.center = new Vector3(0f, 1f, 0f);

        float units = Side / WorldCanvas.Scale;
        var canvas = WorldCanvas.Flat("Pad Canvas", root.transform, new Vector3(0f, 0.04f, 0f), new Vector2(units, units));
        UiKit.Image("Shadow", canvas, Sprite.RoundedRect(48f), new Color(0f, 0f, 0f, 0.25f), UiKit.Center, new Vector2(0f, -10f), new Vector2(units, units)).raycastTarget = false;
        UiKit.Image("Frame", canvas, Sprite.RoundedRect(48f), WorldLook.PadFrame, UiKit.Center, Vector2.Zero, new Vector2(units, units)).raycastTarget = false;
        UiKit.Image("Inner", canvas, Sprite.RoundedRect(38f), WorldLook.PadInner, UiKit.Center, Vector2.Zero, new Vector2(units - 28f, units - 28f)).raycastTarget = false;
        var fillImage = UiKit.Image("Fill", canvas, Sprite.RoundedRect(38f), fill, UiKit.Center, Vector2.Zero, new Vector2(units - 28f, units - 28f));
        fillImage.type = Image.Type.Filled;
        fillImage.fillMethod = Image.FillMethod.Vertical;
        fillImage.fillOrigin = 0;
        fillImage.fillAmount = 0f;
        fillImage.raycastTarget = false;

        var captionRoot = UiKit.Rect("Caption", canvas);
        captionRoot.Set(UiKit.Center, UiKit.Center, Vector2.Zero, new Vector2(units - 40f, 120f));
        Text label;
        if (withCoin)
        {
            UiKit.Image("Coin", captionRoot, Sprite.Icon(SpriteIcon.Coin), new Color(1f, 0.82f, 0.2f), UiKit.Center, new Vector2(-72f, 0f), new Vector2(74f, 74f)).raycastTarget = false;
            label = UiKit.Label("Price", captionRoot, caption, 72, UiKit.Cream, UiKit.Center, new Vector2(34f, 0f), new Vector2(150f, 100f), TextAnchor.MiddleLeft);
        }
        else label = UiKit.Label("Word", captionRoot, caption, 54, UiKit.Cream, UiKit.Center, Vector2.Zero, new Vector2(units - 50f, 100f));

        var pad = root.AddComponent<FillAndDo>();
        pad.fillImage = fillImage;
        pad.fillTime = FillTime;
        return new Parts { root = root, pad = pad, label = label, caption = captionRoot.gameObject };
    }
}
