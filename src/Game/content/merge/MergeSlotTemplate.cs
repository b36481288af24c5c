/// <summary>
/// One slot of the merge screen: a rounded tile tinted by the held weapon's kind colour, a soft top gloss, the icon
/// in a pale disc (the icon frame) over a dark shadow copy, the level label, the drop highlight and the merge burst.
/// The tile is laid out in 100 × 100 units (the trigger's rest size) and scaled up to its size on the screen.
/// </summary>
internal static class MergeSlotTemplate
{
    public const float Side = 100f;
    public const float Corner = 22f;

    /// <summary>A slot at <paramref name="pos"/> of <paramref name="parent"/>; its drop highlight, a glowing border,
    /// goes under <paramref name="frames"/>, which is drawn below the slots.</summary>
    public static MergeHandler Build(string name, Transform parent, Transform frames, Vector2 pos, float scale, WeaponCatalog catalog, Color emptyColor, bool weaponSlot)
    {
        var rt = UiKit.Rect(name, parent);
        rt.Set(UiKit.Center, UiKit.Center, pos, new Vector2(Side, Side));
        rt.localScale = new Vector3(scale, scale, 1f);
        var go = rt.gameObject;
        go.tag = MergeHandler.SlotTag;

        var bg = go.AddComponent<Image>();
        bg.sprite = Sprite.RoundedRect(Corner);
        bg.type = Image.Type.Sliced;
        bg.color = emptyColor;
        go.AddComponent<CanvasGroup>();
        var box = go.AddComponent<BoxCollider2D>();
        box.size = DragHandler.RestSize;
        box.isTrigger = true;

        var drop = UiKit.Image("Drop Frame " + name, frames, Sprite.RoundedRect(Corner * scale + 11f), Color.white, UiKit.Center, pos, new Vector2(Side * scale + 26f, Side * scale + 26f));
        drop.raycastTarget = false;

        // The icon frame covers the tile and carries the gloss, so an empty slot stays a plain dark socket.
        var frame = UiKit.Rect("Icon Frame", rt);
        frame.Set(UiKit.Center, UiKit.Center, Vector2.Zero, new Vector2(Side, Side));
        var gloss = UiKit.Image("Gloss", frame, Sprite.RoundedRect(14f), new Color(1f, 1f, 1f, 0.14f), UiKit.Top, new Vector2(0f, -19f), new Vector2(Side - 14f, 28f));
        gloss.raycastTarget = false;
        var disc = UiKit.Image("Disc", frame, Sprite.Circle, new Color(1f, 1f, 1f, 0.2f), UiKit.Center, new Vector2(0f, 11f), new Vector2(70f, 70f));
        disc.raycastTarget = false;
        var shadow = UiKit.Image("Icon Shadow", frame, null, new Color(0.05f, 0.04f, 0.1f, 0.42f), UiKit.Center, new Vector2(2.5f, 7f), new Vector2(64f, 64f));
        shadow.raycastTarget = false;
        shadow.preserveAspect = true;
        var icon = UiKit.Image("Weapon Icon", frame, null, Color.white, UiKit.Center, new Vector2(0f, 11f), new Vector2(64f, 64f));
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        shadow.gameObject.AddComponent<IconShadow>().source = icon;

        var label = UiKit.Label("Level Text", rt, "", 17, UiKit.Cream, UiKit.Bottom, new Vector2(0f, 12f), new Vector2(Side - 10f, 22f));

        var slot = go.AddComponent<MergeHandler>();
        slot.weaponTypes = catalog.Types;
        slot.weaponImage = icon;
        slot.text = label;
        slot.isWeaponSlot = weaponSlot;
        slot.nullColor = emptyColor;
        slot.mergeVFX = Burst(rt, frame);
        go.AddComponent<DragHandler>();
        go.AddComponent<DropHighlight>().frame = drop;
        if (!weaponSlot) go.AddComponent<DragLift>();

        frame.gameObject.SetActive(false);
        label.gameObject.SetActive(false);
        drop.gameObject.SetActive(false);
        return slot;
    }

    private static MergeBurst Burst(Transform slot, Transform pop)
    {
        var root = UiKit.Rect("Merge Burst", slot);
        root.Set(UiKit.Center, UiKit.Center, Vector2.Zero, new Vector2(Side, Side));
        var burst = root.gameObject.AddComponent<MergeBurst>();
        burst.flash = UiKit.Image("Flash", root, Sprite.Circle, new Color(1f, 0.97f, 0.75f, 0f), UiKit.Center, Vector2.Zero, new Vector2(110f, 110f));
        burst.flash.raycastTarget = false;
        burst.ring = UiKit.Image("Ring", root, Sprite.Ring(0.12f), new Color(1f, 0.86f, 0.3f, 0f), UiKit.Center, Vector2.Zero, new Vector2(120f, 120f));
        burst.ring.raycastTarget = false;
        for (int i = 0; i < 8; i++)
        {
            var spark = UiKit.Image("Spark " + (i + 1), root, Sprite.Icon(SpriteIcon.Star), (i & 1) == 0 ? new Color(1f, 0.9f, 0.35f) : Color.white,
                UiKit.Center, Vector2.Zero, (i & 1) == 0 ? new Vector2(22f, 22f) : new Vector2(15f, 15f));
            spark.raycastTarget = false;
            burst.sparks.Add(spark);
        }
        burst.pop = pop;
        root.gameObject.SetActive(false);
        return burst;
    }
}
