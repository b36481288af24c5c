/// <summary>
/// The weapon stand: a small stall under an awning with weapon pictures on its board, tagged "WeaponStand" with
/// a trigger around it; a sign over it while the player is near; and the pad that opens the merge screen.
/// </summary>
internal static class StandBuilder
{
    /// <summary>Radius of the stand's "near" trigger in metres.</summary>
    public const float NearRadius = 4f;

    public sealed class Parts
    {
        public GameObject stand;
        public FillAndDo pad;
    }

    /// <summary>
    /// The stand is turned before the pad is built, because the pad is its child and inherits the
    /// turn. PadBuilder then sets the pad's world position, so it still lands on entry.Pad, and
    /// squares the plate to the camera.
    /// </summary>
    public static Parts Build(LevelTemplate.StandSpec entry, Transform parent, WorldLook look, IReadOnlyList<WeaponType> types)
    {
        var stand = new GameObject("Weapon Stand") { tag = "WeaponStand" };
        stand.transform.SetParent(parent, false);
        stand.transform.position = entry.Position;
        // Face the pad: the stall's front looks toward where the player stands to buy.
        var toPad = entry.Pad - entry.Position;
        // Atan2(x, z) gives the yaw that turns +Z toward the pad: a pad straight along +X gives 90
        // degrees. Within 1 cm there is no usable direction, so the stand keeps its default
        // heading.
        if (toPad.LengthSquared() > 1e-4f) stand.transform.rotation = QuaternionEx.Euler(0f, MathF.Atan2(toPad.X, toPad.Z) * Mathf.Rad2Deg, 0f);
        var near = stand.AddComponent<SphereCollider>();
        near.isTrigger = true;
        near.radius = NearRadius;

        var model = new GameObject("Stall");
        model.transform.SetParent(stand.transform, false);
        ScenePieces.Prop("Counter", Meshes.RoundedBox(0.2f), look.Wood, new Vector3(0f, 0.5f, 0f), new Vector3(2.4f, 1f, 0.9f), true, model.transform);
        ScenePieces.Prop("Top", Meshes.Box, look.WoodDark, new Vector3(0f, 1.03f, 0.05f), new Vector3(2.6f, 0.08f, 1.05f), false, model.transform);
        for (int side = -1; side <= 1; side += 2)
            ScenePieces.Prop("Pole", Meshes.LowPolyCylinder(6), look.WoodDark, new Vector3(side * 1.2f, 1.4f, -0.35f), new Vector3(0.12f, 2.8f, 0.12f), true, model.transform);
        // The tilt of -14 degrees about X raises the awning's front (+Z) edge.
        ScenePieces.Prop("Awning", Meshes.Box, look.Cloth, new Vector3(0f, 2.75f, 0.05f), new Vector3(2.8f, 0.1f, 1.4f), true, model.transform)
            .transform.localRotation = QuaternionEx.Euler(-14f, 0f, 0f);

        // The board does not follow the camera, so it stays fixed to the stall; the half turn
        // makes it readable from the front.
        var board = WorldCanvas.Upright("Board", model.transform, new Vector3(0f, 1.75f, -0.38f), new Vector2(220f, 90f), faceCamera: false);
        board.localRotation = QuaternionEx.Euler(0f, 180f, 0f);
        UiKit.Box("Plate", board, new Color(0.16f, 0.12f, 0.1f, 0.95f), UiKit.Center, Vector2.Zero, new Vector2(220f, 90f), 16f).raycastTarget = false;
        // These are indices into types, not counts. An index past the end or a null entry leaves
        // its slot without a picture instead of failing; the slots sit at x -66, 0 and 66.
        int[] shown = { 2, 3, 5 };
        for (int i = 0; i < shown.Length; i++)
        {
            var icon = UiKit.Image("Weapon " + shown[i], board, shown[i] < types.Count ? types[shown[i]]?.icon : null, UiKit.Cream, UiKit.Center, new Vector2(-66f + i * 66f, 0f), new Vector2(58f, 58f));
            icon.preserveAspect = true;
            icon.raycastTarget = false;
        }

        var sign = WorldCanvas.Upright("Stand Sign", stand.transform, new Vector3(0f, 3.7f, 0f), new Vector2(320f, 90f));
        UiKit.Box("Plate", sign, UiKit.Accent, UiKit.Center, Vector2.Zero, new Vector2(320f, 86f), 40f).raycastTarget = false;
        UiKit.Label("Caption", sign, "MERGE WEAPONS", 40, UiKit.Cream, UiKit.Center, Vector2.Zero, new Vector2(300f, 70f));
        sign.gameObject.SetActive(false);

        var ws = stand.AddComponent<WeaponStand>();
        ws.weaponStandObject = sign.gameObject;

        var pad = PadBuilder.Build("Stand Pad", stand.transform, entry.Pad, WorldLook.StandFill, "WEAPONS", withCoin: false, look);
        // Marks the general pad as the stand's own. text1 takes the caption's root object, not the
        // Text label inside it.
        pad.pad.isWeaponStand = true;
        pad.pad.weaponStand = stand;
        pad.pad.text1 = pad.caption;

        var marker = PadBuilder.Marker(stand, pad.root.transform, Sprite.Icon(SpriteIcon.Weapon), WorldLook.StandFill);
        // Starts off, so nothing leads to the pad until other code enables the marker.
        marker.enabled = false;
        return new Parts { stand = stand, pad = pad.pad };
    }
}
