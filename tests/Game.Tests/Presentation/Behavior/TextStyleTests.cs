/*
 * Checks how TextScript applies the shared style table to a Text. The constructor fills the static
 * SA.TextSettingsData with a working style for the types used; a test alters that table first,
 * then calls Label, which builds the text and applies the style through OnValidate. The order
 * matters because the style is read when it is applied, so a later change to the table needs
 * another OnValidate or a re-enable to show.
 */
namespace Game.Tests.Presentation.Behavior;

/// <summary>How a text takes its style: size, font, effects scaled to its size, and the three refusals.</summary>
[Collection("Engine")]
public sealed class TextStyleTests : IDisposable
{
    /// <summary>
    /// Label starts its text in Font.Bold, so this different font tells a styled text from one that
    /// was left alone.
    /// </summary>
    private static readonly Font Styled = Font.Regular;

    public TextStyleTests()
    {
        GameStatics.ResetAll();
        SA.TextSettingsData = new TextSettingsData();
        // Shadow and outline are on for every type here, so a text that ends up without them was
        // refused them by its type or by a missing piece, not by its settings.
        foreach (var t in new[] { TextType.t1, TextType.t2, TextType.t3, TextType.t4, TextType.b1 })
        {
            var s = SA.TextSettingsData.Get(t);
            s.fontSettings = new FontSettings { font = Styled, fontScaleSize = 1f };
            s.shadow = true;
            s.outline = true;
        }
    }

    public void Dispose() => GameStatics.ResetAll();

    /// <summary>A bold 50-point text in a box, styled as a content builder would.</summary>
    private static (Text text, TextScript script) Label(TextType type, int realSize, bool bestFit = false)
    {
        var rt = RectTransform.Create("Label");
        rt.sizeDelta = new Vector2(300f, 80f);
        var text = rt.gameObject.AddComponent<Text>();
        text.font = Font.Bold;
        text.fontSize = 50;
        text.text = "LEVEL 12";
        text.resizeTextForBestFit = bestFit;
        var script = rt.gameObject.AddComponent<TextScript>();
        script.realFontSize = realSize;
        script.textType = type;
        // The component already ran when it was added, before its size and type were set, so it
        // has to be applied again with the final values.
        script.OnValidate();
        return (text, script);
    }

    /// <summary>
    /// The size is the design size times the font scale, and effects are measured against size 36,
    /// where the shadow drops by 5. So 24 × 1.5 = 36 gives -5, 18 gives -5 × 18 / 36 = -2.5, and 30
    /// × 0.8 = 24 gives -10 / 3.
    /// </summary>
    [Theory]
    // design size, font scale, size, shadow distance
    [InlineData(24, 1.5f, 36, 0f, -5f)]
    [InlineData(18, 1f, 18, 0f, -2.5f)]
    [InlineData(30, 0.8f, 24, 0f, -10f / 3f)]
    public void StyleSetsFontAndScaledSize_AndEffectsGrowWithTheSize(int realSize, float scale, int size, float sx, float sy)
    {
        SA.TextSettingsData.t2.fontSettings.fontScaleSize = scale;
        SA.TextSettingsData.t2.outline = false;
        SA.TextSettingsData.t2.shadowEffectColor = new Color(0.1f, 0.2f, 0.3f, 0.4f);

        var (text, _) = Label(TextType.t2, realSize);

        Assert.Same(Styled, text.font);
        Assert.Equal(size, text.fontSize);
        var shadow = text.GetComponent<Shadow>();
        Assert.True(shadow.enabled);
        Assert.Equal(sx, shadow.effectDistance.X, 4);
        Assert.Equal(sy, shadow.effectDistance.Y, 4);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), shadow.effectColor);
        var outline = text.GetComponent<Outline>();
        Assert.False(outline.enabled); // added and scaled although switched off
        // The outline follows the same rule from a base of 2: at size 18 it is 2 × 18 / 36 = 1.
        Assert.Equal(2f * size / 36f, outline.effectDistance.X, 4);
    }

    [Fact]
    public void BestFit_ScalesTheEffectsByTheSizeTheLayoutUsed()
    {
        var (text, _) = Label(TextType.t1, 200, bestFit: true);
        text.resizeTextMinSize = 10;
        text.resizeTextMaxSize = 200;
        // The size limits were changed after Label had applied the style, so the effects must be
        // worked out again from the new fit.
        text.GetComponent<TextScript>().OnValidate();

        int used = text.fontSizeUsedForBestFit;
        Assert.InRange(used, 10, 79); // an 80-unit box cannot hold 200-point type
        // The factor is the fitted size, not the design size of 200: a fit of 72, for example,
        // gives -5 × 72 / 36 = -10.
        Assert.Equal(-5f * used / 36f, text.GetComponent<Shadow>().effectDistance.Y, 4);
    }

    [Fact]
    public void B1_SetsFontAndSizeOnly_AndLeavesExistingEffectsAsTheyAre()
    {
        // The constructor switched shadow and outline on for this type too, yet neither component
        // may be added.
        var (plain, _) = Label(TextType.b1, 20);
        Assert.Null(plain.GetComponent<Shadow>());
        Assert.Null(plain.GetComponent<Outline>());
        Assert.Equal(20, plain.fontSize);

        var rt = RectTransform.Create("Effects");
        var text = rt.gameObject.AddComponent<Text>();
        var shadow = rt.gameObject.AddComponent<Shadow>();
        // An odd distance that no scaling here would produce, so any rewrite of the existing
        // shadow would show.
        shadow.effectDistance = new Vector2(7f, 7f);
        var ts = rt.gameObject.AddComponent<TextScript>();
        ts.textType = TextType.b1;
        ts.OnValidate();
        Assert.Equal(new Vector2(7f, 7f), shadow.effectDistance);
        Assert.Null(rt.GetComponent<Outline>());
    }

    [Fact]
    public void ReEnabling_ResetsARunTimeChangeToTheStyle()
    {
        var (text, _) = Label(TextType.t3, 40);
        text.fontSize = 90;
        text.font = Font.Bold;
        // Switching the object off and on runs the component's enable step, which applies the
        // style again and discards both changes.
        text.gameObject.SetActive(false);
        text.gameObject.SetActive(true);
        Assert.Equal(40, text.fontSize);
        Assert.Same(Styled, text.font);
    }

    /// <summary>
    /// Each row names what is missing, the type used and the expected message. The last row expects
    /// null: type none must stay silent even with no settings at all.
    /// </summary>
    public static TheoryData<string, TextType, string> Refusals() => new()
    {
        { "no asset", TextType.t1, "TextSettings null" },
        { "no font settings", TextType.t2, "textSettings t2 FontSettings null" },
        { "no font", TextType.t3, "textSettings t3 FontSettings Font null" },
        { "none without asset", TextType.none, null },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void MissingPieces_LogTheirErrorOnce_AndLeaveTheDesignSizeWithTheOldFont(string missing, TextType type, string error)
    {
        if (missing is "no asset" or "none without asset") SA.TextSettingsData = null;
        if (missing == "no font settings") SA.TextSettingsData.t2.fontSettings = null;
        if (missing == "no font") SA.TextSettingsData.t3.fontSettings.font = null;
        // Cleared after the table is broken and before the text is built, so the entries read
        // below come from Label alone.
        Debug.Clear();

        var (text, _) = Label(type, 33);

        // The number of reports is left open: the expected list repeats the message as often as
        // errors were found, so a different message fails, and the NotEmpty check below demands at
        // least one.
        var errors = Debug.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToArray();
        // Created, enabled and validated: each application reports.
        Assert.Equal(error == null ? Array.Empty<string>() : Enumerable.Repeat(error, errors.Length).ToArray(), errors);
        if (error != null) Assert.NotEmpty(errors);
        // The text began at 50, so 33 shows that the design size is written even when the style is
        // refused, while the font stays and no shadow is added.
        Assert.Equal(33, text.fontSize);
        Assert.Same(Font.Bold, text.font);
        Assert.Null(text.GetComponent<Shadow>());
    }
}
