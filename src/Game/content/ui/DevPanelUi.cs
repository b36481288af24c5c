/// <summary>The developer panel: level and weapon fields with their buttons, the reset, a message line.</summary>
internal static class DevPanelUi
{
    private static readonly Color Violet = new(0.45f, 0.4f, 0.7f);
    private static readonly Color FieldColor = new(1f, 1f, 1f, 0.94f);

    /// <summary>
    /// Rows are placed by hand around the screen centre: the card spans y -410 to 450 and the close
    /// button already ends at -380, so there is little room for another row below it. The buttons
    /// take their actions straight from the DevPanel, which is why that component is added before
    /// the first of them. gm must not be null, though gm.player may be.
    /// </summary>
    public static DevPanel Build(Transform root, GameManager gm)
    {
        var p = UiKit.FullScreen("Dev Panel", root);
        UiKit.Holder(p, PanelType.dev);
        // Testers' tools have no place in a release build.
        p.AddComponent<DisableOnRelease>();
        p.AddComponent<Image>().color = new Color(0.05f, 0.05f, 0.08f, 0.92f);
        UiKit.Box("Card", p.transform, UiKit.Panel, UiKit.Center, new Vector2(0, 20), new Vector2(640, 860), 48f).raycastTarget = false;
        UiKit.Label("Dev Title", p.transform, "DEVELOPER", 60, new Color(0.75f, 0.7f, 1f), UiKit.Center, new Vector2(0, 370), new Vector2(600, 90));

        var panel = p.AddComponent<DevPanel>();
        // Without a player, or with one that carries no WeaponManager, this stays null and the
        // count below falls to 0. The panel is still built; only its weapon caption loses the
        // range.
        panel.weaponManager = gm.player != null ? gm.player.GetComponent<WeaponManager>() : null;
        int weapons = panel.weaponManager != null ? panel.weaponManager.weapons.Count : 0;

        UiKit.Label("Level Caption", p.transform, "LEVEL NUMBER (0 IS THE FIRST LEVEL)", 26, UiKit.Cream, UiKit.Center, new Vector2(0, 270), new Vector2(560, 40), style: TextType.t3);
        // The field covers x -275 to 55 and its button 90 to 280, a gap of 35; the weapon row uses
        // the same columns.
        panel.ipf = Field("Level Field", p.transform, new Vector2(-110, 200), "e.g. 4");
        UiKit.Button("Level Button", p.transform, "SET", Violet, UiKit.Center, new Vector2(185, 200), new Vector2(190, 90), panel.Call);

        // Indices start at 0, so five weapons read as "0 TO 4". The text is set once at build time
        // and does not follow later changes to the weapon list.
        UiKit.Label("Weapon Caption", p.transform, weapons > 0 ? "WEAPON INDEX (0 TO " + (weapons - 1) + ")" : "WEAPON INDEX", 26, UiKit.Cream,
            UiKit.Center, new Vector2(0, 110), new Vector2(560, 40), style: TextType.t3);
        panel.gun = Field("Weapon Field", p.transform, new Vector2(-110, 40), "e.g. 3");
        UiKit.Button("Weapon Button", p.transform, "EQUIP", Violet, UiKit.Center, new Vector2(185, 40), new Vector2(190, 90), panel.WeaponCall);

        UiKit.Button("Reset Button", p.transform, "RESET SAVE", UiKit.Bad, UiKit.Center, new Vector2(0, -90), new Vector2(460, 100), panel.ResetData);
        panel.message = UiKit.Label("Dev Message", p.transform, "", 28, new Color(1f, 0.9f, 0.6f), UiKit.Center, new Vector2(0, -210), new Vector2(560, 90), style: TextType.t3);
        panel.message.horizontalOverflow = HorizontalWrapMode.Wrap;
        UiKit.Button("Dev Close Button", p.transform, "CLOSE", UiKit.Accent, UiKit.Center, new Vector2(0, -330), new Vector2(360, 100), PauseKey.ClosePause);
        return panel;
    }

    /// <summary>A white rounded field that takes whole numbers, with a grey placeholder.</summary>
    private static InputField Field(string name, Transform parent, Vector2 pos, string hint)
    {
        var bg = UiKit.Box(name, parent, FieldColor, UiKit.Center, pos, new Vector2(330, 90), 24f);
        var value = UiKit.Label("Text", bg.transform, "", 40, UiKit.Ink, UiKit.Center, Vector2.Zero, new Vector2(300, 70), TextAnchor.MiddleLeft, style: TextType.b1);
        var placeholder = UiKit.Label("Placeholder", bg.transform, hint, 36, new Color(0.45f, 0.45f, 0.5f), UiKit.Center, Vector2.Zero, new Vector2(300, 70), TextAnchor.MiddleLeft, style: TextType.b1);
        var field = bg.gameObject.AddComponent<InputField>();
        field.textComponent = value;
        field.placeholder = placeholder;
        // This limits which characters can be typed, not the value: an index past the last weapon
        // can still be entered, and the text can be left empty.
        field.contentType = InputField.ContentType.IntegerNumber;
        field.characterLimit = 11; // room for every 32-bit number and a sign
        field.caretColor = UiKit.Ink;
        return field;
    }
}
