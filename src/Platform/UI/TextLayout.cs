/*
 * Breaks text into lines and places them in a rectangle, using only font advances scaled by size.
 * NextLine is the one place that decides where a line ends; CountLines and Layout both step
 * through the text with it, so they agree as long as they pass the same size and width. Fits
 * judges a size from CountLines and BlockHeight, and BestFit tries sizes with Fits. No state is
 * kept between calls.
 */
namespace Platform;

/// <summary>Line breaking and placement of texts from font metrics alone.</summary>
internal static class TextLayout
{
    /// <summary>
    /// The first line takes a full line height and each further one adds spacing times that: line
    /// height 12, 3 lines, spacing 1.5 gives 12 * (1 + 2 * 1.5) = 48.
    /// </summary>
    public static float BlockHeight(Font f, int size, int lines, float spacing) =>
        lines <= 0 ? 0f : f.lineHeight * size * (1f + (lines - 1) * spacing);

    /// <summary>Counts the lines of <paramref name="text"/> wrapped at <paramref name="maxWidth"/>; reports the widest
    /// line and whether a word had to be broken between characters.</summary>
    public static int CountLines(ReadOnlySpan<char> text, Font f, int size, float maxWidth, out float widest, out bool brokeWord)
    {
        widest = 0f;
        brokeWord = false;
        int count = 0;
        int i = 0;
        while (true)
        {
            NextLine(text, i, f, size, maxWidth, out float w, out int next, out bool broke);
            // Counted before the end test, so empty text is one line, and "a\n" is two, the second
            // empty.
            count++;
            widest = MathF.Max(widest, w);
            brokeWord |= broke;
            if (next < 0) break;
            i = next;
        }
        return count;
    }

    /// <summary>
    /// The line starting at <paramref name="start"/>: its shown length (the spaces where it wraps are dropped),
    /// its width, and where the next line starts (-1 at the end of the text).
    /// </summary>
    public static int NextLine(ReadOnlySpan<char> text, int start, Font f, int size, float maxWidth, out float width, out int next, out bool brokeWord)
    {
        brokeWord = false;
        float w = 0f;
        int lastSpace = -1;
        for (int i = start; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                // The newline is in neither line. When it ends the text, next equals the text
                // length, not -1, which yields a last empty line.
                next = i + 1;
                return Measure(text, start, i, f, size, out width);
            }
            if (c == '\r') continue;
            float adv = f.GetAdvance(c) * size;
            if (c == ' ')
            {
                // A space never starts a wrap, even past the width; its advance still counts, so
                // the next visible character wraps.
                lastSpace = i;
                w += adv;
                continue;
            }
            // Requiring i > start keeps at least one character per line, so callers advance even
            // at zero width.
            if (w + adv > maxWidth + 1e-3f && i > start)
            {
                if (lastSpace >= 0)
                {
                    // With advances of 1 and width 4, "ab  cd" overflows at c: end backs up to 2,
                    // the next line starts at 4, and the width is 2.
                    int end = lastSpace;
                    while (end > start && text[end - 1] == ' ') end--;
                    int n = lastSpace;
                    while (n < text.Length && text[n] == ' ') n++;
                    if (n < text.Length && text[n] == '\n') n++;
                    next = n < text.Length ? n : -1;
                    return Measure(text, start, end, f, size, out width);
                }
                // a word wider than the line is broken here
                brokeWord = true;
                next = i;
                return Measure(text, start, i, f, size, out width);
            }
            w += adv;
        }
        next = -1;
        // Only wrapping drops spaces; those before a newline or the end of the text stay in the
        // width.
        return Measure(text, start, text.Length, f, size, out width);
    }

    /// <summary>
    /// Sums the width afresh, since the caller's running sum may include dropped spaces or a
    /// carried-over word. A '\r' adds no width but counts in the length.
    /// </summary>
    private static int Measure(ReadOnlySpan<char> text, int start, int end, Font f, int size, out float width)
    {
        float w = 0f;
        for (int i = start; i < end; i++) if (text[i] != '\r') w += f.GetAdvance(text[i]) * size;
        width = w;
        return end - start;
    }

    public static bool Fits(ReadOnlySpan<char> text, Font f, int size, float width, float height, bool wrap, float spacing)
    {
        int n = CountLines(text, f, size, wrap ? width : float.PositiveInfinity, out float widest, out bool broke);
        // A broken word fails the size, so BestFit shrinks until words stay whole.
        if (broke) return false;
        if (widest > width + 1e-3f) return false;
        return BlockHeight(f, size, n, spacing) <= height + 1e-3f;
    }

    /// <summary>
    /// Tries sizes from max down. min is returned untested, as the fallback: for 10 to 14 it tests
    /// 14, 13, 12 and 11, then settles for 10.
    /// </summary>
    public static int BestFit(ReadOnlySpan<char> text, Font f, int min, int max, float width, float height, bool wrap, float spacing)
    {
        if (max < min) max = min;
        for (int s = max; s > min; s--)
            if (Fits(text, f, s, width, height, wrap, spacing)) return s;
        return Math.Max(0, min);
    }

    public static void Layout(ReadOnlySpan<char> text, Font f, int size, Rect r, bool wrap, bool truncate, float spacing, TextAnchor align, List<TextLine> lines)
    {
        lines.Clear();
        if (size <= 0 || text.Length == 0) return;
        float maxWidth = wrap ? r.width : float.PositiveInfinity;
        float lineH = f.lineHeight * size;
        float step = lineH * spacing;

        // First pass: count the lines shown.
        int total = CountLines(text, f, size, maxWidth, out _, out _);
        int shown = total;
        if (truncate)
        {
            // Only whole lines are kept: line height 12, spacing 1 and height 30 show two lines
            // (24), as three need 36.
            shown = 0;
            while (shown < total && BlockHeight(f, size, shown + 1, spacing) <= r.height + 1e-3f) shown++;
        }
        if (shown == 0) return;
        float block = BlockHeight(f, size, shown, spacing);

        // The anchor's number is read as three rows of three columns: 5 gives row 1, column 2, so
        // middle right.
        int row = (int)align / 3, col = (int)align % 3;
        float top = row == 0 ? r.yMax : row == 1 ? r.center.Y + block * 0.5f : r.yMin + block;
        float ascent = f.ascent * size;
        // Centre the glyph box (ascent + descent) inside each line box.
        float pad = (lineH - (f.ascent + f.descent) * size) * 0.5f;

        int i = 0;
        for (int k = 0; k < shown; k++)
        {
            int len = NextLine(text, i, f, size, maxWidth, out float w, out int next, out _);
            float x = col == 0 ? r.xMin : col == 1 ? r.center.X - w * 0.5f : r.xMax - w;
            // Y points up, so later lines subtract. With top 100, step 12, pad 1 and ascent 8, the
            // baselines are 91, then 79.
            float baseline = top - k * step - pad - ascent;
            lines.Add(new TextLine(i, len, x, baseline, w));
            if (next < 0) break;
            i = next;
        }
    }
}
