/// <summary>Builders for the game's interface: rounded panels, type in the text styles, one accent colour.</summary>
internal static class UiKit
{
    public static readonly Color Accent = new(1f, 0.56f, 0.18f);
    public static readonly Color AccentDark = new(0.78f, 0.36f, 0.08f);
    public static readonly Color Panel = new(0.1f, 0.14f, 0.22f, 0.86f);
    public static readonly Color Ink = new(0.12f, 0.12f, 0.16f);
    public static readonly Color Cream = new(1f, 0.97f, 0.9f);
    public static readonly Color Teal = new(0.2f, 0.78f, 0.86f);
    public static readonly Color Good = new(0.35f, 0.8f, 0.35f);
    public static readonly Color Bad = new(0.9f, 0.3f, 0.28f);

    public static GameObject Canvas(string name, int sortingOrder)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.layer = 5;
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(720f, 1280f);
        scaler.matchWidthOrHeight = 0.5f;
        return go;
    }

    public static RectTransform Rect(string name, Transform parent)
    {
        var rt = RectTransform.Create(name, parent);
        rt.gameObject.layer = 5;
        return rt;
    }

    /// <summary>A full-screen branch of the interface (a panel's root).</summary>
    public static GameObject FullScreen(string name, Transform parent)
    {
        var rt = Rect(name, parent);
        rt.Stretch();
        return rt.gameObject;
    }

    public static Platform.Image Image(string name, Transform parent, Sprite sprite, Color color, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = Rect(name, parent);
        rt.Set(anchor, anchor, pos, size);
        var img = rt.gameObject.AddComponent<Platform.Image>();
        img.sprite = sprite;
        img.color = color;
        if (sprite != null && sprite.border != Vector4.Zero) img.type = Platform.Image.Type.Sliced;
        return img;
    }

    public static Platform.Image Box(string name, Transform parent, Color color, Vector2 anchor, Vector2 pos, Vector2 size, float radius = 28f) =>
        Image(name, parent, Sprite.RoundedRect(radius), color, anchor, pos, size);

    /// <summary>
    /// A label in one of the text styles. Without a style named, outlined labels take the title style when large
    /// and the button style otherwise; plain ones take the body style. Best fit shrinks from the styled size.
    /// </summary>
    public static Text Label(string name, Transform parent, string text, int size, Color color, Vector2 anchor, Vector2 pos, Vector2 box,
        TextAnchor align = TextAnchor.MiddleCenter, bool outline = true, TextType style = TextType.none)
    {
        var rt = Rect(name, parent);
        rt.Set(anchor, anchor, pos, box);
        var t = rt.gameObject.AddComponent<Text>();
        t.font = Font.Bold;
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = Math.Max(10, size / 2);
        t.resizeTextMaxSize = size;
        t.raycastTarget = false;
        if (style == TextType.none) style = !outline ? TextType.b1 : size >= 56 ? TextType.t1 : TextType.t2;
        Style(t, style, size);
        return t;
    }

    /// <summary>Gives a text its style, as the authoring tool would: design size and style, then one application.</summary>
    public static TextScript Style(Text t, TextType style, int designSize)
    {
        // A scene built before the shell has read its settings (the load scene, a bare test scene) uses the
        // packaged styles; the settings' own asset replaces them once read.
        SA.TextSettingsData ??= TextStylesFile.LoadPackaged();
        var ts = t.GetComponent<TextScript>() ?? t.gameObject.AddComponent<TextScript>();
        ts.realFontSize = designSize;
        ts.textType = style;
        t.resizeTextMaxSize = Math.Max(1, (int)(designSize * (SA.TextSettingsData?.Get(style)?.fontSettings?.fontScaleSize ?? 1f)));
        t.resizeTextMinSize = Math.Min(t.resizeTextMaxSize, Math.Max(10, t.resizeTextMaxSize / 2));
        ts.OnValidate();
        return ts;
    }

    /// <summary>A rounded button with a label that shrinks when pressed and plays a light haptic.</summary>
    public static ButtonClick Button(string name, Transform parent, string label, Color color, Vector2 anchor, Vector2 pos, Vector2 size, Action onClick)
    {
        var bg = Box(name, parent, color, anchor, pos, size, 36f);
        // A darker lip under the face reads as a pressable button.
        var lip = Box("Lip", bg.transform, color * 0.65f + new Color(0, 0, 0, 0.35f), new Vector2(0.5f, 0.5f), new Vector2(0, -8f), size, 36f);
        lip.raycastTarget = false;
        lip.transform.SetAsFirstSibling();
        var face = Box("Face", bg.transform, color, new Vector2(0.5f, 0.5f), Vector2.Zero, size, 36f);
        face.raycastTarget = false;
        bg.color = new Color(0, 0, 0, 0.001f);
        if (label != null) Label("Label", bg.transform, label, (int)(size.Y * 0.42f), Cream, new Vector2(0.5f, 0.5f), new Vector2(0, 2f), size - new Vector2(24, 8));
        var b = bg.gameObject.AddComponent<ButtonClick>();
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    public static PanelTypeHolder Holder(GameObject panel, PanelType type)
    {
        var h = panel.AddComponent<PanelTypeHolder>();
        h.panelType = type;
        return h;
    }

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
}
