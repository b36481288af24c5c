/// <summary>
/// The merge screen of the game scene, under the interface canvas: a board over the lower part of the screen (the
/// face close-up of the robot fills the upper part) with the weapon in hand, the grid, the buy button and the close
/// button; the new-weapon panel; and an empty "Hints" branch, drawn above everything, for the tutorial's hands.
/// </summary>
internal static class MergeScreenBuilder
{
    /// <summary>Board size and place (canvas units, from the bottom of the screen).</summary>
    public static readonly Vector2 BoardSize = new(680f, 790f);
    public const float BoardBottom = 30f;

    // The gap between slots must be wider than a dragged slot's small trigger, or it could touch two at once.
    public const float GridScale = 1.12f;
    public const float HandScale = 1.36f;
    public const float GridPitch = 140f;

    private static readonly Color BoardColor = new(0.13f, 0.17f, 0.29f, 0.96f);
    private static readonly Color BoardEdge = new(0.07f, 0.09f, 0.17f, 0.96f);
    private static readonly Color Inset = new(0.06f, 0.08f, 0.15f, 0.7f);
    private static readonly Color Gold = new(1f, 0.83f, 0.3f);

    public static GameObject Build(Transform canvas, GameManager gm, GameObject player)
    {
        var catalog = WeaponCatalog.Packaged;
        var settings = MergeSettings.Packaged;

        var screen = UiKit.FullScreen(MergeScreenClose.ScreenName, canvas);
        // The backdrop keeps presses on the screen from reaching the joystick under it.
        // The top bar (pause, level, money) stays usable above it.
        var backdropRect = UiKit.Rect("Backdrop", screen.transform);
        backdropRect.Stretch(0f, 0f, 0f, 170f);
        var backdrop = backdropRect.gameObject.AddComponent<Image>();
        backdrop.color = new Color(0.03f, 0.05f, 0.1f, 0.18f);

        var board = UiKit.Rect("Board", screen.transform);
        board.Set(UiKit.Bottom, UiKit.Bottom, new Vector2(0f, BoardBottom + BoardSize.Y * 0.5f), BoardSize);
        var edge = UiKit.Box("Board Edge", board, BoardEdge, UiKit.Center, new Vector2(0f, -10f), BoardSize, 46f);
        edge.raycastTarget = false;
        var face = UiKit.Box("Board Face", board, BoardColor, UiKit.Center, Vector2.Zero, BoardSize, 46f);
        face.raycastTarget = false;

        var save = screen.AddComponent<MergeSave>();
        save.weaponTypes = catalog.Types;
        save.weaponPiecePrice = settings.WeaponPiecePrice;
        save.weaponUpgrade = settings.WeaponUpgrade;

        Title(board);
        var hand = HandArea(board);
        GridPlate(board, settings);
        BuyButton(board, save);

        var frames = UiKit.Rect("Drop Frames", board);
        frames.Stretch();
        var slots = UiKit.Rect("Slots", board);
        slots.Stretch();
        MergeSlotTemplate.Build("Weapon Slot", slots, frames, hand, HandScale, catalog, settings.EmptyColor, weaponSlot: true);
        for (int r = 0; r < settings.Rows; r++)
            for (int c = 0; c < settings.Columns; c++)
            {
                var slot = MergeSlotTemplate.Build("Slot " + (r * settings.Columns + c + 1), slots, frames, GridCell(settings, c, r), GridScale, catalog, settings.EmptyColor, weaponSlot: false);
                save.mergeHandlers.Add(slot);
            }

        var close = screen.AddComponent<MergeScreenClose>();
        close.screen = screen;
        close.joystick = gm.Joystick != null ? gm.Joystick.gameObject : null;
        close.healthUI = HealthUI(player);
        var closeButton = UiKit.Button("Close Button", board, null, UiKit.Bad, UiKit.TopRight, new Vector2(-50f, -12f), new Vector2(88f, 88f), close.Close);
        UiKit.Image("Icon", closeButton.transform, Sprite.Icon(SpriteIcon.Cross), UiKit.Cream, UiKit.Center, new Vector2(0f, 2f), new Vector2(46f, 46f)).raycastTarget = false;

        WeaponPanel(screen.transform, save);

        var ui = screen.AddComponent<UpdateMergeUI>();
        ui.uiCam = gm.UIcam;
        ui.mergeSave = save;

        UiKit.FullScreen("Hints", screen.transform);

        // The close-up that this screen is shown with keeps the robot's face clear of the bar and the title.
        if (gm.faceCam != null)
        {
            var framing = gm.faceCam.AddComponent<FaceFraming>();
            framing.rig = gm.faceCam.GetComponent<VirtualCamera>();
            framing.canvas = canvas.GetComponentInParent<Canvas>();
            framing.bandBottom = TitleTop;
        }
        return screen;
    }

    /// <summary>The centre of grid cell (column, row), rows counted from the top, in board units.</summary>
    public static Vector2 GridCell(MergeSettings s, int column, int row)
    {
        float x = (column - (s.Columns - 1) * 0.5f) * GridPitch;
        float y = GridCentreY - (row - (s.Rows - 1) * 0.5f) * GridPitch;
        return new Vector2(x, y);
    }

    /// <summary>How far the title plate stands above the board's top edge (canvas units).</summary>
    public const float TitleRise = 43f;

    /// <summary>The top of the board's title, in canvas units from the bottom of the screen: the robot's face sits above.</summary>
    public static float TitleTop => BoardBottom + BoardSize.Y + TitleRise;

    public const float GridCentreY = -24f;

    /// <summary>Seconds the buy button's price counts to the next price after a purchase.</summary>
    public const float PriceCountTime = 0.5f;
    public static readonly Vector2 HandPlace = new(-190f, 274f);

    private static void Title(RectTransform board)
    {
        var plate = UiKit.Box("Title Plate", board, UiKit.Accent, UiKit.Top, new Vector2(0f, TitleRise - 37f), new Vector2(330f, 74f), 37f);
        plate.raycastTarget = false;
        UiKit.Label("Title Text", plate.transform, "MERGE WEAPONS", 38, UiKit.Cream, UiKit.Center, new Vector2(0f, 2f), new Vector2(310f, 60f));
    }

    private static Vector2 HandArea(RectTransform board)
    {
        var area = UiKit.Rect("Hand Area", board);
        area.Stretch();
        var ring = UiKit.Box("Hand Ring", area, Gold, UiKit.Center, HandPlace + new Vector2(0f, -3f), new Vector2(MergeSlotTemplate.Side * HandScale + 12f, MergeSlotTemplate.Side * HandScale + 12f), 34f);
        ring.raycastTarget = false;
        var caption = UiKit.Box("Hand Caption", area, Gold, UiKit.Center, new Vector2(-14f, 334f), new Vector2(124f, 34f), 17f);
        caption.raycastTarget = false;
        UiKit.Label("Hand Caption Text", caption.transform, "IN HAND", 21, UiKit.Ink, UiKit.Center, Vector2.Zero, new Vector2(116f, 30f), outline: false);

        var info = area.gameObject.AddComponent<HandInfo>();
        info.nameText = UiKit.Label("Hand Name", area, "", 42, UiKit.Cream, UiKit.Center, new Vector2(84f, 294f), new Vector2(320f, 52f), TextAnchor.MiddleLeft);
        info.levelText = UiKit.Label("Hand Level", area, "", 28, Gold, UiKit.Center, new Vector2(108f, 256f), new Vector2(368f, 36f), TextAnchor.MiddleLeft);
        info.statsText = UiKit.Label("Hand Stats", area, "", 22, new Color(0.8f, 0.88f, 1f), UiKit.Center, new Vector2(108f, 224f), new Vector2(368f, 30f), TextAnchor.MiddleLeft, outline: false);
        return HandPlace;
    }

    private static void GridPlate(RectTransform board, MergeSettings s)
    {
        var size = new Vector2(s.Columns * GridPitch + 24f, s.Rows * GridPitch + 24f);
        var plate = UiKit.Box("Grid Plate", board, Inset, UiKit.Center, new Vector2(0f, GridCentreY), size, 34f);
        plate.raycastTarget = false;
        float side = MergeSlotTemplate.Side * GridScale;
        for (int r = 0; r < s.Rows; r++)
            for (int c = 0; c < s.Columns; c++)
            {
                // A dark socket under each slot's place reads as depth and stays when the weapon is lifted.
                var socket = UiKit.Box("Socket " + (r * s.Columns + c + 1), board, new Color(0f, 0f, 0.05f, 0.45f), UiKit.Center,
                    GridCell(s, c, r) + new Vector2(0f, -7f), new Vector2(side + 4f, side + 4f), 30f);
                socket.raycastTarget = false;
            }
    }

    private static void BuyButton(RectTransform board, MergeSave save)
    {
        var size = new Vector2(540f, 118f);
        var button = UiKit.Button("Buy Button", board, null, UiKit.Good, UiKit.Bottom, new Vector2(0f, 80f), size, save.Buy);
        var t = button.transform;
        var rim = UiKit.Image("Buy Icon Rim", t, Sprite.Circle, new Color(0f, 0.1f, 0f, 0.3f), UiKit.Center, new Vector2(-196f, 0f), new Vector2(104f, 104f));
        rim.raycastTarget = false;
        var back = UiKit.Image("Buy Icon Back", t, Sprite.Circle, Color.white, UiKit.Center, new Vector2(-196f, 2f), new Vector2(92f, 92f));
        back.raycastTarget = false;
        save.buyImage = UiKit.Image("Buy Icon", back.transform, null, Color.white, UiKit.Center, Vector2.Zero, new Vector2(72f, 72f));
        save.buyImage.raycastTarget = false;
        save.buyImage.preserveAspect = true;

        var caption = UiKit.Label("Buy Caption", t, "BUY WEAPON", 36, UiKit.Cream, UiKit.Center, new Vector2(40f, 30f), new Vector2(360f, 46f));
        var coin = UiKit.Image("Coin Icon", t, Sprite.Icon(SpriteIcon.Coin), new Color(1f, 0.82f, 0.2f), UiKit.Center, new Vector2(-34f, -14f), new Vector2(36f, 36f));
        coin.raycastTarget = false;
        // The game writes the price on a label of its own; the one drawn counts to a new price (after a purchase)
        // from where its first digit stays, and shows the price the screen opens with at once.
        save.buyPrice = UiKit.Label("Buy Price", t, "", 34, UiKit.Cream, UiKit.Center, new Vector2(74f, -14f), new Vector2(180f, 42f), TextAnchor.MiddleLeft);
        save.buyPrice.enabled = false;
        var shownPrice = UiKit.Label("Shown Buy Price", t, "", 34, UiKit.Cream, UiKit.Center, new Vector2(74f, -14f), new Vector2(180f, 42f), TextAnchor.MiddleLeft);
        var count = button.gameObject.AddComponent<PriceTag>();
        count.label = save.buyPrice;
        count.shown = shownPrice;
        count.countTime = PriceCountTime;

        var track = UiKit.Box("Tier Track", t, new Color(0f, 0.12f, 0f, 0.4f), UiKit.Center, new Vector2(24f, -46f), new Vector2(280f, 14f), 7f);
        track.raycastTarget = false;
        save.buyFill = UiKit.Image("Buy Fill", track.transform, Sprite.Square, Gold, UiKit.Center, Vector2.Zero, new Vector2(276f, 10f));
        save.buyFill.type = Image.Type.Filled;
        save.buyFill.fillMethod = Image.FillMethod.Horizontal;
        save.buyFill.fillAmount = 0f;
        save.buyFill.raycastTarget = false;

        var state = button.gameObject.AddComponent<BuyAffordance>();
        state.mergeSave = save;
        state.price = shownPrice;
        state.caption = caption;
        state.affordable = UiKit.Cream;
        state.iconBack = back;
        state.tierCount = UiKit.Label("Tier Count", t, "", 20, UiKit.Cream, UiKit.Center, new Vector2(210f, -45f), new Vector2(70f, 26f), TextAnchor.MiddleLeft);
    }

    private static void WeaponPanel(Transform screen, MergeSave save)
    {
        var panel = UiKit.FullScreen("Weapon Panel", screen);
        panel.AddComponent<Image>().color = new Color(0.03f, 0.04f, 0.09f, 0.7f);
        var cardEdge = UiKit.Box("Card Edge", panel.transform, BoardEdge, UiKit.Center, new Vector2(0f, 30f), new Vector2(560f, 660f), 48f);
        cardEdge.raycastTarget = false;
        var card = UiKit.Box("Card", panel.transform, new Color(BoardColor.r, BoardColor.g, BoardColor.b, 1f), UiKit.Center, new Vector2(0f, 40f), new Vector2(560f, 660f), 48f);
        card.raycastTarget = false;
        var title = UiKit.Box("Panel Title Plate", card.transform, Gold, UiKit.Top, new Vector2(0f, 10f), new Vector2(380f, 84f), 42f);
        title.raycastTarget = false;
        UiKit.Label("Panel Title", title.transform, "NEW WEAPON!", 46, UiKit.Ink, UiKit.Center, new Vector2(0f, 2f), new Vector2(360f, 70f), outline: false);

        // A slowly turning sunburst behind the weapon.
        var rays = UiKit.Rect("Rays", card.transform);
        rays.Set(UiKit.Center, UiKit.Center, new Vector2(0f, 70f), new Vector2(10f, 10f));
        rays.gameObject.AddComponent<Spin>().degreesPerSecond = 20f;
        for (int i = 0; i < 12; i++)
        {
            var arm = UiKit.Rect("Ray " + (i + 1), rays);
            arm.Set(UiKit.Center, UiKit.Center, Vector2.Zero, new Vector2(10f, 10f));
            arm.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 6f);
            var ray = UiKit.Image("Beam", arm, Sprite.RoundedRect(14f), new Color(1f, 0.86f, 0.4f, 0.16f), UiKit.Center, new Vector2(0f, 120f), new Vector2(44f, 210f));
            ray.raycastTarget = false;
        }
        var glow = UiKit.Image("Glow", card.transform, Sprite.Circle, new Color(1f, 0.9f, 0.5f, 0.14f), UiKit.Center, new Vector2(0f, 70f), new Vector2(330f, 330f));
        glow.raycastTarget = false;
        save.panelBack = UiKit.Box("Icon Back", card.transform, Color.white, UiKit.Center, new Vector2(0f, 70f), new Vector2(220f, 220f), 48f);
        save.panelBack.raycastTarget = false;
        var gloss = UiKit.Image("Icon Gloss", save.panelBack.transform, Sprite.RoundedRect(24f), new Color(1f, 1f, 1f, 0.14f), UiKit.Top, new Vector2(0f, -34f), new Vector2(190f, 50f));
        gloss.raycastTarget = false;
        save.panelIcon = UiKit.Image("Panel Icon", card.transform, null, Color.white, UiKit.Center, new Vector2(0f, 70f), new Vector2(160f, 160f));
        save.panelIcon.raycastTarget = false;
        save.panelIcon.preserveAspect = true;
        save.panelName = UiKit.Label("Panel Name", card.transform, "", 52, UiKit.Cream, UiKit.Center, new Vector2(0f, -130f), new Vector2(500f, 70f));
        UiKit.Button("Panel Button", card.transform, "GREAT!", UiKit.Accent, UiKit.Bottom, new Vector2(0f, 80f), new Vector2(320f, 108f), () => panel.SetActive(false));
        save.weaponPanel = panel;
        panel.SetActive(false);
    }

    /// <summary>The player's health bar, hidden while the screen is open.</summary>
    private static GameObject HealthUI(GameObject player)
    {
        if (player == null) return null;
        var slot = player.transform.Find(PlayerTemplate.HealthBarSlotName);
        var bar = slot != null ? slot.Find("HealthBar") : null;
        return bar != null ? bar.gameObject : null;
    }
}
