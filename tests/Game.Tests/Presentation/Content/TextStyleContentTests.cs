/*
 * Checks text styles from two sides: a headless boot in which each Text found must have a real
 * style, and a hand-written JSON file with a broken reference that the parser must refuse. The
 * boot test looks twice, right after the start and again once PanelManager exists, to cover both
 * the load screen and the menu.
 */
namespace Game.Tests.Presentation.Content;

/// <summary>The packaged style asset loads, and every text of the booted game carries a style from it.</summary>
[Collection("Engine")]
public sealed class TextStyleContentTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ls-styles-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameStatics.ResetAll();
        // The parsing test creates no directory, and the resulting DirectoryNotFoundException is
        // an IOException, so it is swallowed here.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void EveryTextOfTheMenuAndTheLoadScreen_IsStyled_WithoutErrors()
    {
        using var host = GameHost.StartHeadless(new HostOptions { DataDir = _dir });
        var loadTexts = GameObject.FindObjectsOfType<Text>(true);
        Assert.NotEmpty(loadTexts);
        // A text without a TextScript falls back to none and fails just like an unstyled one.
        Assert.All(loadTexts, t => Assert.NotEqual(TextType.none, t.GetComponent<TextScript>()?.textType ?? TextType.none));
        Assert.True(host.RunUntil(() => PanelManager.manager != null, 30f));
        host.Step(2);

        Assert.NotNull(SA.TextSettingsData);
        var texts = GameObject.FindObjectsOfType<Text>(true);
        Assert.True(texts.Length > 10);
        foreach (var t in texts)
        {
            var ts = t.GetComponent<TextScript>();
            Assert.True(ts != null && ts.textType != TextType.none, "unstyled text " + SA.GetHierachyPath(t.transform));
            Assert.Same(SA.TextSettingsData.Get(ts.textType).fontSettings.font, t.font);
        }
        Assert.DoesNotContain(host.Log, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ABadStyleFile_IsRefusedWithItsFieldAndProblem()
    {
        // Only t3 names font settings absent from fonts, so the error has a single place to point
        // at.
        var json = ContentJson.Parse("ui/TextStyles.json", """
            { "version": 1, "fonts": { "Bold": { "font": "Bold" } },
              "styles": { "t1": { "fontSettings": "Bold" }, "t2": { "fontSettings": "Bold" }, "t3": { "fontSettings": "Missing" },
                          "t4": { "fontSettings": "Bold" }, "b1": { "fontSettings": "Bold" } } }
            """);
        var e = Assert.Throws<ContentException>(() => TextStylesFile.Parse(json));
        Assert.Equal("styles.t3.fontSettings", e.Field);
        Assert.Contains("Missing", e.Problem);
    }
}
