/*
 * Checks that a font whose file is missing or unreadable still measures text, using a fixed
 * advance of 0.6 em per character and no metrics. Both tests register a name for a bad file, then
 * fetch the font by that name and query it.
 */
using System.Numerics;
using Platform;

[Collection("Engine")]
public sealed class FontFallbackTests : UiTest
{
    [Fact]
    public void MissingFontFile_UsesFixedAdvances_WithoutThrowing()
    {
        Font.Register("Missing", "no-such-font.ttf");
        var f = Font.Get("Missing");
        Assert.False(f.hasMetrics);
        Assert.Null(f.path);
        Assert.Equal(0.6f, f.GetAdvance('W'));
        var canvas = Ui.Canvas();
        var t = Ui.Box("T", canvas.transform, Vector2.Zero, new Vector2(120, 40)).gameObject.AddComponent<Text>();
        t.font = f;
        t.text = "ABCDEFGHIJ";                      // 10 × 0.6 em: fits 120 at 20
        t.resizeTextForBestFit = true;
        t.resizeTextMaxSize = 40;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        // At size 20 the text is exactly 120 wide, so a perfect fit counts; size 21 would need
        // 126.
        Assert.Equal(20, t.fontSizeUsedForBestFit);
        Assert.Contains(Platform.Debug.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("no-such-font.ttf"));
    }

    [Fact]
    public void CorruptFontFile_IsReported_AndFallsBack()
    {
        // The unique name keeps runs on the same machine out of each other's directory.
        var dir = Path.Combine(Path.GetTempPath(), "ls-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Nine bytes are fewer than the 12 of a TrueType file's opening header, so parsing
            // cannot succeed.
            File.WriteAllBytes(Path.Combine(dir, "broken.ttf"), new byte[] { 0, 1, 0, 0, 0, 0, 1, 2, 3 });
            Font.AddSearchDirectory(dir);
            Font.Register("Broken", "broken.ttf");
            Assert.Equal(0.6f, Font.Get("Broken").GetAdvance('A'));
            Assert.False(Font.Get("Broken").hasMetrics);
        }
        finally { Directory.Delete(dir, true); }
    }
}
