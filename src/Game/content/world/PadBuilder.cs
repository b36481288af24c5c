/// <summary>
/// Fill-to-buy pads: a trigger on the ground with a light rounded frame and a dark face, a glowing fill that
/// rises across the face while the player stands on it, and a plate at the pad's near edge with the caption (a
/// price with a coin, or a word) over the pad's fill image.
/// </summary>
internal static class PadBuilder
{
    /// <summary>Side of a pad in metres.</summary>
    public const float Side = 2.6f;

    /// <summary>Metres from a pad's near edge to the middle of its plate: half the plate's depth and a little.</summary>
    private const float PlateGap = 0.5f;

    /// <summary>Seconds a player stands on a pad before it buys.</summary>
    public const float FillTime = 1.6f;

    public sealed class Parts
    {
        public GameObject root;
        public FillAndDo pad;
        public Text label;
        public GameObject caption;
        public Image coin;
    }

    /// <summary>Height of a pad's waypoint marker over the pad (metres).</summary>
    public const float MarkerHeight = 2.6f;

    /// <summary>
    /// The waypoint marker that leads to a pad, on <paramref name="owner"/>: its icon floats over the pad and gives
    /// way (fades and rises) while the player stands there, so it is never drawn over the robot.
    /// </summary>
    public static WaypointMarker Marker(GameObject owner, Transform pad, Sprite icon, Color color)
    {
        var marker = owner.AddComponent<WaypointMarker>();
        marker.target = pad;
        marker.worldOffset = new Vector3(0f, MarkerHeight, 0f);
        marker.iconSprite = icon;
        marker.iconColor = color;
        marker.arrowColor = color;
        owner.AddComponent<MarkerGivesWay>().marker = marker;
        return marker;
    }

    public static Parts Build(string name, Transform parent, Vector3 at, Color fill, string caption, bool withCoin, WorldLook look)
    {
        var root = new GameObject(name);
        root.transform.SetParent(parent, false);
        root.transform.position = at;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(Side * 0.85f, 2f, Side * 0.85f);
        trigger.center = new Vector3(0f, 1f, 0f);

        ScenePieces.Prop("Frame", Meshes.RoundedBox(0.25f), look.PadFrameMat, new Vector3(0f, 0.03f, 0f), new Vector3(Side, 0.08f, Side), parent: root.transform);
        float face = Side - 0.3f;
        ScenePieces.Prop("Face", Meshes.RoundedBox(0.25f), look.PadInnerMat, new Vector3(0f, 0.05f, 0f), new Vector3(face, 0.08f, face), parent: root.transform);
        var bar = ScenePieces.Prop("Fill", Meshes.Box, look.PadFillFor(fill), new Vector3(0f, 0.095f, 0f), new Vector3(face - 0.1f, 0.01f, 0.01f), parent: root.transform);
        bar.SetActive(false);

        // The plate lies in front of the pad as the camera sees it, so a player on the pad never stands under it;
        // a pad turned with what it belongs to (the weapon stand) still shows it square to the camera, clear of
        // the pad's nearest corner.
        var plate = WorldCanvas.Flat("Pad Plate", root.transform, new Vector3(0f, 0.06f, -Side / 2f - PlateGap), new Vector2(250f, 96f));
        var forward = Vector3.Transform(Vector3.UnitZ, root.transform.rotation);
        if (forward.Z < 0.9999f)
        {
            float near = Side / 2f * (MathF.Abs(forward.X) + MathF.Abs(forward.Z));
            plate.rotation = QuaternionEx.Euler(90f, 0f, 0f);
            plate.position = at + new Vector3(0f, 0.06f, -near - PlateGap);
        }
        UiKit.Box("Back", plate, new Color(0.08f, 0.1f, 0.16f, 0.85f), UiKit.Center, Vector2.Zero, new Vector2(250f, 96f), 30f).raycastTarget = false;
        var fillImage = UiKit.Image("Fill", plate, Sprite.RoundedRect(6f), fill, UiKit.Bottom, new Vector2(0f, 10f), new Vector2(214f, 10f));
        fillImage.type = Image.Type.Filled;
        fillImage.fillMethod = Image.FillMethod.Horizontal;
        fillImage.fillOrigin = 0;
        fillImage.fillAmount = 0f;
        fillImage.raycastTarget = false;

        var captionRoot = UiKit.Rect("Caption", plate);
        captionRoot.Set(UiKit.Center, UiKit.Center, new Vector2(0f, 6f), new Vector2(240f, 70f));
        Text label;
        Image coin = null;
        PriceTag tag = null;
        if (withCoin)
        {
            coin = UiKit.Image("Coin", captionRoot, Sprite.Icon(SpriteIcon.Coin), new Color(1f, 0.82f, 0.2f), UiKit.Center, new Vector2(-70f, 0f), new Vector2(50f, 50f));
            coin.raycastTarget = false;
            // The game writes the price on a label of its own; the one drawn counts to it.
            label = UiKit.Label("Price", captionRoot, caption, 52, UiKit.Cream, UiKit.Center, new Vector2(22f, 0f), new Vector2(150f, 66f), TextAnchor.MiddleLeft);
            label.enabled = false;
            var shown = UiKit.Label("Shown Price", captionRoot, caption, 52, UiKit.Cream, UiKit.Center, new Vector2(22f, 0f), new Vector2(150f, 66f), TextAnchor.MiddleLeft);
            tag = captionRoot.gameObject.AddComponent<PriceTag>();
            tag.label = label;
            tag.shown = shown;
            tag.coin = coin.gameObject;
        }
        else label = UiKit.Label("Word", captionRoot, caption, 44, UiKit.Cream, UiKit.Center, Vector2.Zero, new Vector2(230f, 66f));

        var pad = root.AddComponent<FillAndDo>();
        if (tag != null) tag.pad = pad;
        pad.fillImage = fillImage;
        pad.fillTime = FillTime;
        var ground = root.AddComponent<PadFill>();
        ground.source = fillImage;
        ground.bar = bar.transform;
        ground.length = face - 0.1f;
        return new Parts { root = root, pad = pad, label = label, caption = captionRoot.gameObject, coin = coin };
    }
}
