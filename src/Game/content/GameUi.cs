/// <summary>The game scene's interface: the fade overlay and one panel of each kind.</summary>
internal static class GameUi
{
    /// <summary>The canvas in the game panel that the level's off-screen markers are drawn on.</summary>
    public const string MarkerCanvasName = "Waypoint Markers";

    /// <summary>Canvas units from the top of the screen that the top bar, the oxygen meter and its warning take.</summary>
    public const float TopBarDepth = 290f;

    /// <summary>
    /// Expects gm.player to be set already, because the joystick and the oxygen meter are wired to
    /// it; GameScene.Build does so before calling this. In return it fills gm.Joystick and
    /// gm.moneyText.
    /// </summary>
    public static void Build(GameManager gm)
    {
        var canvas = UiKit.Canvas("Canvas", 0);
        canvas.AddComponent<CanvasModifier>();
        // Every panel lives inside the screen's safe area.
        var root = UiKit.FullScreen(PanelSafeArea.ObjectName, canvas.transform).transform;
        root.gameObject.AddComponent<PanelSafeArea>();
        canvas.AddComponent<PanelManager>();
        new GameObject("EventSystem").AddComponent<EventSystem>();

        // The calls from here on add their panels under the same root, and later steps find some
        // of them by name, so both the order and the object names matter.
        BuildGame(root, gm);
        MergeScreenBuilder.Build(root, gm, gm.player);
        TutorialUi.Build(root);
        BuildLevel(root);
        BuildCoins(root, gm);
        BuildMenu(root);
        BuildResult(root, win: true);
        BuildResult(root, win: false);
        // These lookups use the names given in BuildResult and BuildMenu. They must run after
        // those calls, and renaming a panel or the title there without changing it here ends in a
        // null reference.
        UiEffects.DressResult(root.Find("Win Panel").gameObject, win: true);
        UiEffects.DressResult(root.Find("Lose Panel").gameObject, win: false);
        UiEffects.Pop(root.Find("Menu Panel/Title").gameObject);
        BuildSettings(root);
        DevPanelUi.Build(root, gm);
        FloatingTexts.Build(root, gm);

        // The fade gets a canvas of its own, outside the safe-area root, so its black image is not
        // tied to the area the panels live in.
        var fadeCanvas = UiKit.Canvas("Fade Canvas", 100);
        var fade = UiKit.FullScreen("Fade", fadeCanvas.transform);
        fade.AddComponent<Image>().color = Color.black;
        fade.AddComponent<FadeScript>();
        // Must follow BuildGame, which creates the button. If either name is not found,
        // pauseButton is left null and the build goes on.
        canvas.AddComponent<PauseKey>().pauseButton = root.Find("Game Panel")?.Find("Pause Button")?.gameObject;
        canvas.AddComponent<PanelKeys>();
        BuildConnectionNotice(root);
    }

    /// <summary>A quiet notice after a long time offline; the game needs no network, so it only informs.</summary>
    private static void BuildConnectionNotice(Transform root)
    {
        var notice = UiKit.Box("Offline Notice", root, new Color(0.1f, 0.12f, 0.18f, 0.8f), UiKit.Bottom, new Vector2(0, 40), new Vector2(520, 54), 27f);
        // Lets touches pass through the notice to whatever lies beneath it.
        notice.raycastTarget = false;
        UiKit.Label("Offline Text", notice.transform, "Offline: your progress stays on this computer", 24, UiKit.Cream, UiKit.Center, Vector2.Zero, new Vector2(500, 44));
        notice.gameObject.SetActive(false);
        // The checker sits on the root and not on the notice, because the notice starts inactive
        // and has to be switched on from outside.
        var checker = root.gameObject.AddComponent<ConnectionChecker>();
        checker.onNoConnection.AddListener(() => notice.gameObject.SetActive(true));
        // Does nothing unless the notice is showing, so repeated connection events are harmless to
        // it.
        checker.onConnection.AddListener(() => { if (notice.gameObject.activeSelf) notice.gameObject.SetActive(false); });
    }

    private static void BuildMenu(Transform root)
    {
        var p = UiKit.FullScreen("Menu Panel", root);
        UiKit.Holder(p, PanelType.menu);
        UiKit.Label("Title", p.transform, "LifeSpheres", 104, UiKit.Cream, UiKit.Top, new Vector2(0, -250), new Vector2(660, 140));
        UiKit.Label("Tagline", p.transform, "Leave the bubble. Bring back gold.", 34, new Color(0.85f, 0.95f, 1f), UiKit.Top, new Vector2(0, -340), new Vector2(640, 60));
        // The handler looks up PanelManager.manager when the button is pressed, not while the menu
        // is being built.
        UiKit.Button("Start Button", p.transform, "PLAY", UiKit.Accent, UiKit.Bottom, new Vector2(0, 300), new Vector2(420, 130),
            () => PanelManager.manager.StartGame()).gameObject.AddComponent<MainButton>();
        UiKit.Button("Settings Button", p.transform, null, UiKit.Teal, UiKit.TopLeft, new Vector2(70, -80), new Vector2(90, 90),
            () => PanelManager.manager.SettingsPanel());
        // The button was made with a null label, so its picture is added as a child. The name must
        // match the one passed to UiKit.Button just above.
        Icon(p.transform.Find("Settings Button"), SpriteIcon.Gear, 58);
        UiKit.Label("Hint", p.transform, "Drag anywhere, or use WASD, to walk", 28, new Color(1, 1, 1, 0.85f), UiKit.Bottom, new Vector2(0, 180), new Vector2(640, 50));
    }

    private static void BuildGame(Transform root, GameManager gm)
    {
        var p = UiKit.FullScreen("Game Panel", root);
        UiKit.Holder(p, PanelType.game);
        // The off-screen markers are a guide for play: first in the panel, under its bars and buttons, and gone
        // with it in the menu and the result panels.
        UiKit.FullScreen(MarkerCanvasName, p.transform).AddComponent<Canvas>();
        // The joystick's touch area covers the screen below the top bar; buttons drawn later sit above it.
        var area = UiKit.Rect("Joystick Area", p.transform);
        area.Stretch(0, 0, 0, 220);
        var areaImage = area.gameObject.AddComponent<Image>();
        // Fully transparent, yet still an image, which gives the touch area a surface to be hit on
        // without showing anything.
        areaImage.color = new Color(1, 1, 1, 0f);
        var joy = area.gameObject.AddComponent<FloatingJoystick>();
        var bg = UiKit.Image("Joystick Background", area, Sprite.Ring(0.12f), new Color(1, 1, 1, 0.55f), UiKit.Center, new Vector2(0, -330), new Vector2(230, 230));
        // The ring and the knob both ignore raycasts, so a touch that starts on them reaches the
        // area behind, where the joystick component sits.
        bg.raycastTarget = false;
        var knob = UiKit.Image("Joystick Knob", bg.transform, Sprite.Circle, new Color(1, 1, 1, 0.9f), UiKit.Center, Vector2.Zero, new Vector2(100, 100));
        knob.raycastTarget = false;
        // The same knob is shared by two components: FloatingJoystick gets it as its handle along
        // with the ring, and FloatingJoy, which the GameManager holds, gets it as Knob.
        joy.background = bg.rectTransform;
        joy.handle = knob.rectTransform;
        var marker = area.gameObject.AddComponent<FloatingJoy>();
        marker.Knob = knob.rectTransform;
        gm.Joystick = marker;
        // Without a player, or without a PlayerScript on it, the joystick is still built but is
        // not connected to any movement.
        var move = gm.player != null ? gm.player.GetComponent<PlayerScript>() : null;
        if (move != null)
        {
            move.joystick = joy;
            move.joystickBackground = bg.gameObject;
        }

        UiKit.Button("Pause Button", p.transform, null, new Color(0.2f, 0.25f, 0.35f, 0.9f), UiKit.TopLeft, new Vector2(70, -80), new Vector2(90, 90),
            () => PauseKey.OpenPause());
        Icon(p.transform.Find("Pause Button"), SpriteIcon.Pause, 50);
        // The bar is searched for by name at any depth below the player. If the player or the bar
        // is missing, the oxygen meter is built with a null animator.
        var healthBar = gm.player != null ? LevelBuilder.FindDeep(gm.player.transform, "HealthBar") : null;
        OxygenHud.Build(p.transform, gm.gameObject, healthBar != null ? healthBar.GetComponent<Animator>() : null);
    }

    private static void BuildLevel(Transform root)
    {
        var p = UiKit.FullScreen("Level Panel", root);
        UiKit.Holder(p, PanelType.level);
        // The plate and the text below share an anchor and an offset. The text is 20 units
        // narrower and 14 lower in height, which keeps it inside the plate.
        UiKit.Box("Level Plate", p.transform, UiKit.Panel, UiKit.Top, new Vector2(0, -80), new Vector2(250, 80), 40f).raycastTarget = false;
        var t = UiKit.Label("Level Text", p.transform, "LEVEL 1", 42, UiKit.Cream, UiKit.Top, new Vector2(0, -80), new Vector2(230, 66));
        t.gameObject.AddComponent<GetCurrentLevel>().textType = GetCurrentLevel.TextType.level;
    }

    private static void BuildCoins(Transform root, GameManager gm)
    {
        var p = UiKit.FullScreen("Coins Panel", root);
        UiKit.Holder(p, PanelType.coins);
        UiKit.Box("Coins Plate", p.transform, UiKit.Panel, UiKit.TopRight, new Vector2(-118, -80), new Vector2(200, 72), 36f).raycastTarget = false;
        var coin = UiKit.Image("Coin Icon", p.transform, Sprite.Icon(SpriteIcon.Coin), new Color(1f, 0.82f, 0.2f), UiKit.TopRight, new Vector2(-186, -80), new Vector2(58, 58));
        coin.raycastTarget = false;
        // Right-aligned, so a growing amount spreads left towards the coin. Measured from centres,
        // the text box runs from -158 to -38 and the coin ends at -157, so a wider box would run
        // under the coin. The GameManager keeps the label so it can change the amount.
        gm.moneyText = UiKit.Label("Money Text", p.transform, "0", 40, UiKit.Cream, UiKit.TopRight, new Vector2(-98, -80), new Vector2(120, 60), TextAnchor.MiddleRight);
    }

    /// <summary>
    /// Builds one of the two result panels per call. The flag picks the panel's name and type,
    /// badge, colours, caption kind and button, while the layout is shared. Build looks the panels
    /// up by these names afterwards.
    /// </summary>
    private static void BuildResult(Transform root, bool win)
    {
        var p = UiKit.FullScreen(win ? "Win Panel" : "Lose Panel", root);
        UiKit.Holder(p, win ? PanelType.win : PanelType.lose);
        var dim = p.AddComponent<Image>();
        dim.color = new Color(0.04f, 0.06f, 0.1f, 0.55f);
        // Measured from centres, the card spans -220 to 340 in height. Inside it the badge takes
        // 155 to 325, the caption -30 to 150 and the button -180 to -60, so a taller caption would
        // soon touch its neighbours.
        UiKit.Box("Card", p.transform, UiKit.Panel, UiKit.Center, new Vector2(0, 60), new Vector2(600, 560), 48f).raycastTarget = false;
        var star = UiKit.Image("Badge", p.transform, Sprite.Icon(win ? SpriteIcon.Star : SpriteIcon.Cross), win ? new Color(1f, 0.84f, 0.25f) : UiKit.Bad,
            UiKit.Center, new Vector2(0, 240), new Vector2(170, 170));
        star.raycastTarget = false;
        // Created empty; the GetCurrentLevel component added next is told whether this is the
        // completed or the failed caption.
        var caption = UiKit.Label("Result Text", p.transform, "", 58, win ? new Color(1f, 0.92f, 0.5f) : new Color(1f, 0.75f, 0.7f), UiKit.Center, new Vector2(0, 60), new Vector2(540, 180));
        caption.gameObject.AddComponent<GetCurrentLevel>().textType = win ? GetCurrentLevel.TextType.levelCompleted : GetCurrentLevel.TextType.levelFailed;
        var main = win
            ? UiKit.Button("Next Button", p.transform, "NEXT", UiKit.Good, UiKit.Center, new Vector2(0, -120), new Vector2(380, 120), () => PanelManager.manager.NextScene())
            : UiKit.Button("Retry Button", p.transform, "RETRY", UiKit.Accent, UiKit.Center, new Vector2(0, -120), new Vector2(380, 120), () => PanelManager.manager.ReloadScene("retry"));
        // Both handlers lead to a scene change, and this shared line gives either button the
        // singleClick setting.
        main.singleClick = true;
        main.gameObject.AddComponent<MainButton>();
    }

    private static void BuildSettings(Transform root)
    {
        var p = UiKit.FullScreen("Settings Panel", root);
        UiKit.Holder(p, PanelType.settings);
        p.AddComponent<Image>().color = new Color(0.04f, 0.06f, 0.1f, 0.6f);
        UiKit.Box("Card", p.transform, UiKit.Panel, UiKit.Center, Vector2.Zero, new Vector2(600, 720), 48f).raycastTarget = false;
        UiKit.Label("Settings Title", p.transform, "SETTINGS", 64, UiKit.Cream, UiKit.Center, new Vector2(0, 270), new Vector2(520, 90));
        // The three switches take their starting state from the settings as they are now. Nothing
        // here moves a switch if a setting is changed elsewhere later. Rows are 100 high and 110
        // apart, which leaves a gap of 10.
        SettingToggle(p.transform, "Haptics Toggle", "Vibration", SpriteIcon.Vibrate, new Vector2(0, 160), UserSettings.Haptics, v => UserSettings.Haptics = v);
        SettingToggle(p.transform, "Sound Toggle", "Sound", SpriteIcon.SoundOn, new Vector2(0, 50), UserSettings.Sound, v => UserSettings.Sound = v);
        // Multisampling: on by default with a GPU, off on a software renderer; the window applies a change at once.
        SettingToggle(p.transform, "Smoothing Toggle", "Smooth edges", SpriteIcon.Star, new Vector2(0, -60), QualitySettings.antiAliasing > 0,
            v => QualitySettings.antiAliasing = v ? 4 : 0);
        UiKit.Button("Developer Button", p.transform, "DEVELOPER", new Color(0.45f, 0.4f, 0.7f), UiKit.Center, new Vector2(0, -180), new Vector2(360, 100),
            () => PanelManager.manager.DevPanel()).gameObject.AddComponent<DisableOnRelease>();
        // The menu's gear button opens settings through PanelManager, yet the way back goes
        // through PauseKey.ClosePause, so that method has to cope with a panel opened from the
        // menu too.
        UiKit.Button("Back Button", p.transform, "BACK", UiKit.Accent, UiKit.Center, new Vector2(0, -290), new Vector2(360, 100), PauseKey.ClosePause);
    }

    /// <summary>
    /// Builds one row with icon, label and switch. The caller passes the starting state and a
    /// callback that stores the new one; the row itself keeps no setting.
    /// </summary>
    private static void SettingToggle(Transform parent, string name, string label, SpriteIcon icon, Vector2 pos, bool on, Action<bool> changed)
    {
        // Room for the longest label at the rows' common size, so no row's type shrinks below the others'.
        var row = UiKit.Box(name, parent, new Color(1, 1, 1, 0.08f), UiKit.Center, pos, new Vector2(540, 100), 30f);
        UiKit.Image("Icon", row.transform, Sprite.Icon(icon), UiKit.Cream, new Vector2(0f, 0.5f), new Vector2(56, 0), new Vector2(56, 56)).raycastTarget = false;
        UiKit.Label("Label", row.transform, label, 36, UiKit.Cream, new Vector2(0f, 0.5f), new Vector2(252, 0), new Vector2(305, 60), TextAnchor.MiddleLeft);
        var track = UiKit.Box("Switch", row.transform, on ? UiKit.Good : new Color(0.4f, 0.4f, 0.45f), new Vector2(1f, 0.5f), new Vector2(-70, 0), new Vector2(110, 56), 28f);
        // The knob is 48 wide in a track of 110 by 56. At 27 from the centre its edge reaches 51
        // of 55, leaving the same margin of 4 as above and below it.
        var knob = UiKit.Image("Knob", track.transform, Sprite.Circle, Color.white, UiKit.Center, new Vector2(on ? 27 : -27, 0), new Vector2(48, 48));
        knob.raycastTarget = false;
        var toggle = track.gameObject.AddComponent<Toggle>();
        // The toggle's own visual transition is off because the listener below sets the track
        // colour and the knob position itself.
        toggle.transition = Selectable.Transition.None;
        // Sets the starting state without raising the event, so building the panel neither stores
        // a setting nor triggers a vibration.
        toggle.SetIsOnWithoutNotify(on);
        toggle.onValueChanged.AddListener(v =>
        {
            // These colours and offsets repeat the ones used to build the track and the knob
            // above; change both places together or the switch will look different after its first
            // use.
            track.color = v ? UiKit.Good : new Color(0.4f, 0.4f, 0.45f);
            knob.rectTransform.anchoredPosition = new Vector2(v ? 27 : -27, 0);
            // The setting is stored before the haptic call, so in the vibration row the new choice
            // is already in place when the pulse is requested.
            changed(v);
            SA.PlayHaptic(SA.HapticTypes.LightImpact);
        });
    }

    /// <summary>
    /// Centres a picture on a button that was made without a label. It ignores raycasts so that a
    /// press on the picture reaches the button behind it.
    /// </summary>
    private static void Icon(Transform button, SpriteIcon icon, float size)
    {
        UiKit.Image("Icon", button, Sprite.Icon(icon), UiKit.Cream, UiKit.Center, Vector2.Zero, new Vector2(size, size)).raycastTarget = false;
    }
}
