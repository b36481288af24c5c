/*
 * Checks text measurement and line layout against numbers worked out from the font's own metrics.
 * Label puts a Text in a box of known size at the canvas centre; a test then sets size, wrapping
 * or content and reads the layout back. No test steps the engine, so the values read must follow
 * from the properties as they stand at that moment. Line positions are relative to the box's
 * centre, with y upwards.
 */
using System.Numerics;
using Platform;

[Collection("Engine")]
public sealed class TextLayoutTests : UiTest
{
    private readonly Canvas _canvas;

    public TextLayoutTests()
    {
        _canvas = Ui.Canvas();
    }

    /// <summary>
    /// The box size is what wrapping, best fit and truncation work against. Without a font argument
    /// the label uses Font.Bold, whose metrics the expected numbers rest on.
    /// </summary>
    private Text Label(string s, Vector2 box, Font font = null)
    {
        var rt = Ui.Box("Label", _canvas.transform, Vector2.Zero, box);
        var t = rt.gameObject.AddComponent<Text>();
        t.font = font ?? Font.Bold;
        t.text = s;
        return t;
    }

    [Fact]
    public void Metrics_ComeFromTheFontFile()
    {
        Assert.True(Font.Bold.hasMetrics, "the bundled bold font should be found");
        // DejaVu Sans Bold: 2048 units per em; "LEVEL 12" advances 1305+1399+1585+1399+1305+713+1425+1425 units.
        Assert.Equal(10556f / 2048f, "LEVEL 12".Sum(c => Font.Bold.GetAdvance(c)), 5);
        // Ascent 1901 plus descent 483 gives a line height of about 1.164 em.
        Assert.Equal((1901f + 483f) / 2048f, Font.Bold.lineHeight, 5);
        var t = Label("LEVEL 12", new Vector2(300, 100));
        t.fontSize = 20;
        Assert.Equal(20f * 10556f / 2048f, t.preferredWidth, 3);
    }

    /// <summary>
    /// The last case reports 0 lines because even the minimum size of 10 needs 11.64 of height,
    /// more than the 10 available, so the first line is dropped too.
    /// </summary>
    [Theory]
    // One line: 5.1543 em must fit 200 wide, so 38 (195.9) fits and 39 (201.0) does not.
    [InlineData(HorizontalWrapMode.Overflow, 200f, 60f, 38, 1)]
    // Wrapping may use two lines: 2 × 1.1641 em must fit 100 high, so 42 (97.8) fits and 43 (100.1) does not.
    [InlineData(HorizontalWrapMode.Wrap, 200f, 100f, 42, 2)]
    // Too small for anything: the minimum.
    [InlineData(HorizontalWrapMode.Wrap, 20f, 10f, 10, 0)]
    public void BestFit_PicksLargestSizeThatFits(HorizontalWrapMode wrap, float w, float h, int expected, int lines)
    {
        var t = Label("LEVEL 12", new Vector2(w, h));
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = 60;
        t.horizontalOverflow = wrap;
        Assert.Equal(expected, t.fontSizeUsedForBestFit);
        Assert.Equal(lines, t.lineCount);
    }

    [Fact]
    public void Wrap_BreaksAtSpaces_AndAlignsEachLine()
    {
        // At size 30, "LEVEL 12" is 154.6 wide and the whole string 267.5, so the 200 box breaks
        // it before the last word.
        var t = Label("LEVEL 12 LEVEL", new Vector2(200, 200));
        t.fontSize = 30;
        t.alignment = TextAnchor.UpperCenter;
        Assert.Equal(2, t.lineCount);
        var first = t.GetLine(0);
        var second = t.GetLine(1);
        // The space at the break belongs to neither line: the first ends before it and the second
        // starts after it.
        Assert.Equal("LEVEL 12", t.text.Substring(first.startIndex, first.length));
        Assert.Equal("LEVEL", t.text.Substring(second.startIndex, second.length));
        // x is the line's left end measured from the centre, so a centred line starts half its own
        // width to the left.
        Assert.Equal(-first.width / 2f, first.x, 3);
        Assert.Equal(-second.width / 2f, second.x, 3);
        // Lines stack one line height apart, the first below the top edge by the ascent.
        Assert.Equal(30f * 1.1640625f, first.baseline - second.baseline, 3);
        // The top edge is 100 above the centre and the ascent is 27.85, so the first baseline lies
        // at 72.15.
        Assert.Equal(100f - 30f * 1901f / 2048f, first.baseline, 3);
    }

    [Fact]
    public void Truncate_DropsLinesBelowTheBox_AndOverflowKeepsThem()
    {
        var t = Label("A\nB\nC", new Vector2(200, 50));
        t.fontSize = 20;                              // 23.3 per line: two fit in 50
        Assert.Equal(2, t.lineCount);
        // Three lines need 69.8 of height; with overflow allowed, the 50 high box no longer limits
        // them.
        t.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, t.lineCount);
    }

    [Fact]
    public void Layout_FollowsChanges_OfTextAndBox()
    {
        var t = Label("LEVEL", new Vector2(500, 100));
        t.fontSize = 20;
        Assert.Equal(1, t.lineCount);
        float w = t.GetLine(0).width;
        t.text = "LEVEL LEVEL";
        Assert.True(t.GetLine(0).width > w);
        // The longer text is 143.5 wide at size 20: one line in 500, two in 100. Changing the box
        // alone must cause a new layout.
        t.rectTransform.sizeDelta = new Vector2(100, 100);
        Assert.Equal(2, t.lineCount);
    }

    [Fact]
    public void ANumberShownWithoutAString_IsLaidOutAndReadAsTheSameText()
    {
        // Proportional digits: "111" and "888" have the same length and different widths.
        var shown = Label("", new Vector2(400, 60));
        var plain = Label("", new Vector2(400, 60));
        shown.alignment = plain.alignment = TextAnchor.MiddleRight;
        // The values cover a minus sign, zero and both ends of the int range; int.MinValue matters
        // because negating it overflows.
        foreach (int n in new[] { 111, 888, -4, int.MinValue, int.MaxValue, 0 })
        {
            shown.SetNumber(n);
            plain.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);

            // Characters, width and line are compared before shown.text is read, so the number's
            // layout is checked before the label is asked for a string.
            Assert.Equal(plain.text, shown.Chars.ToString());
            Assert.Equal(plain.preferredWidth, shown.preferredWidth);
            Assert.Equal((plain.lineCount, plain.GetLine(0)), (shown.lineCount, shown.GetLine(0)));
            Assert.Equal(plain.text, shown.text);
        }
        // Back to a plain string after a number, with the number's layout gone.
        shown.SetNumber(7);
        shown.text = plain.text = "LEVEL";
        Assert.Equal((plain.lineCount, plain.GetLine(0)), (shown.lineCount, shown.GetLine(0)));
    }
}
