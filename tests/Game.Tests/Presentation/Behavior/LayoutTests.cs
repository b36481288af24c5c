namespace Game.Tests.Presentation.Behavior;

/// <summary>
/// The menu, the in-level bar and the settings card laid out at the window shapes a desktop player uses: nothing
/// covers anything else and everything stays on the screen, the off-screen markers included (an arrow over the
/// title, or over the level plate, was the fault this guards), and the settings rows share one type size.
/// </summary>
[Collection("Engine")]
public sealed class LayoutTests : IDisposable
{
    private readonly TestDataDir _dir = new("layout");
    private GameHost _host;

    public void Dispose()
    {
        _host?.Dispose();
        _dir.Dispose();
    }

    public static TheoryData<int, int> Shapes => new()
    {
        { 540, 960 },   // portrait, the design's 9:16
        { 369, 800 },   // a tall phone-like window
        { 960, 540 },   // landscape
        { 800, 800 },   // square
        { 480, 640 },   // small, 3:4
        { 1600, 900 },  // wide
    };

    private static bool PanelActive(PanelType t) =>
        PanelManager.manager != null && PanelManager.manager.allPanels.Exists(p => p.panelType == t && p.gameObject.activeInHierarchy);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void MenuAndTopBar_DoNotOverlap_AtAnyWindowShape(int width, int height)
    {
        _host = GameHost.StartHeadless(new HostOptions { DataDir = _dir.Path, Seed = 1, Width = width, Height = height });
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == 1 && PanelActive(PanelType.menu), 3f));
        _host.RunFor(1f); // the fade and the title's pop-in end

        var menu = Element("Menu Panel");
        AssertApart(width, height, "menu",
            TextBounds(menu.Find("Title")), TextBounds(menu.Find("Tagline")), TextBounds(menu.Find("Hint")),
            Box(menu.Find("Start Button")), Box(menu.Find("Settings Button")),
            Box(Element("Level Panel").Find("Level Plate")), Box(Element("Coins Panel").Find("Coins Plate")));
        Assert.Empty(Markers());

        _host.Click("Start Button");
        // The bridge's marker shows from the start: it points ahead, off the screen, under the bar.
        _host.RunFor(1.5f);
        var game = Element("Game Panel");
        var bar = new List<(string, Rect)>
        {
            Box(game.Find("Pause Button")), Box(Element("Level Panel").Find("Level Plate")), Box(Element("Coins Panel").Find("Coins Plate")),
            Box(LevelBuilder.FindDeep(game, OxygenHud.Name).transform),
        };
        var markers = Markers();
        Assert.NotEmpty(markers);
        foreach (var m in markers) AssertApart(width, height, "game", [.. bar, m]);

        // Paused: the settings card's rows, each label beside its switch and all in one type size.
        _host.Click("Pause Button");
        _host.Step(30); // the game's time stands still while paused
        var settings = Element("Settings Panel");
        var rows = new[] { "Haptics Toggle", "Sound Toggle", "Smoothing Toggle" }.Select(n => settings.Find(n)).ToList();
        var parts = new List<(string, Rect)> { TextBounds(settings.Find("Settings Title")), Box(settings.Find("Developer Button")), Box(settings.Find("Back Button")) };
        foreach (var row in rows)
        {
            var (label, rect) = TextBounds(row.Find("Label"));
            parts.Add((row.name + " " + label, rect));
            parts.Add((row.name + " switch", Box(row.Find("Switch")).Item2));
        }
        AssertApart(width, height, "settings", [.. parts]);
        var sizes = rows.Select(r => r.Find("Label").GetComponent<Text>().fontSizeUsedForBestFit).Distinct().ToList();
        Assert.True(sizes.Count == 1, $"settings at {width}x{height}: the rows' labels are set in {string.Join(", ", sizes)}");
    }

    private static Transform Element(string name)
    {
        var canvas = GameObject.Find("Canvas");
        var found = LevelBuilder.FindDeep(canvas.transform, name);
        Assert.True(found != null, name + " not found");
        return found.transform;
    }

    private static (string, Rect) Box(Transform t)
    {
        Assert.True(t != null && t.gameObject.activeInHierarchy, (t?.name ?? "an element") + " is not shown");
        return (t.name, ((RectTransform)t).GetScreenRect());
    }

    /// <summary>The glyphs' extent rather than the label's box, which may be wider than what it shows.</summary>
    private static (string, Rect) TextBounds(Transform t)
    {
        Assert.True(t != null && t.gameObject.activeInHierarchy, (t?.name ?? "a label") + " is not shown");
        var text = t.GetComponent<Text>();
        text.EnsureLayout();
        int size = text.fontSizeUsedForBestFit;
        var font = text.font ?? Font.Regular;
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        var m = text.rectTransform.localToWorldMatrix;
        for (int i = 0; i < text.lineCount; i++)
        {
            var line = text.GetLine(i);
            foreach (var local in new[] { new Vector2(line.x, line.baseline - font.descent * size), new Vector2(line.x + line.width, line.baseline + font.ascent * size) })
            {
                var w = Vector3.Transform(new Vector3(local, 0f), m);
                float sy = Screen.height - w.Y;
                x0 = MathF.Min(x0, w.X); x1 = MathF.Max(x1, w.X);
                y0 = MathF.Min(y0, sy); y1 = MathF.Max(y1, sy);
            }
        }
        Assert.True(x1 > x0, t.name + " shows nothing");
        return (t.name, Rect.MinMaxRect(x0, y0, x1, y1));
    }

    /// <summary>Every off-screen marker's arrow and icon on show, each marker as one box.</summary>
    private static List<(string, Rect)> Markers()
    {
        var found = new List<(string, Rect)>();
        foreach (var m in GameObject.FindObjectsOfType<WaypointMarker>(false))
        {
            if (!m.isActiveAndEnabled || m.indicator == null || !m.indicator.gameObject.activeInHierarchy) continue;
            Rect? all = null;
            foreach (var part in new[] { "Arrow", "Icon" })
            {
                var p = m.indicator.Find(part);
                if (p == null || !p.gameObject.activeInHierarchy) continue;
                var r = ((RectTransform)p).GetScreenRect();
                all = all is { } a ? Rect.MinMaxRect(MathF.Min(a.xMin, r.xMin), MathF.Min(a.yMin, r.yMin), MathF.Max(a.xMax, r.xMax), MathF.Max(a.yMax, r.yMax)) : r;
            }
            if (all is { } box) found.Add(("marker of " + m.name, box));
        }
        return found;
    }

    private static void AssertApart(int width, int height, string where, params (string name, Rect rect)[] items)
    {
        foreach (var (name, r) in items)
            Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f,
                $"{where} at {width}x{height}: {name} {r} leaves the screen");
        for (int i = 0; i < items.Length; i++)
            for (int k = i + 1; k < items.Length; k++)
            {
                var (a, b) = (items[i].rect, items[k].rect);
                bool apart = a.xMax <= b.xMin || b.xMax <= a.xMin || a.yMax <= b.yMin || b.yMax <= a.yMin;
                Assert.True(apart, $"{where} at {width}x{height}: {items[i].name} {a} overlaps {items[k].name} {b}");
            }
    }
}
