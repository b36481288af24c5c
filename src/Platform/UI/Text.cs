using System.Globalization;
using System.Numerics;

namespace Platform;

public enum TextAnchor
{
    UpperLeft = 0, UpperCenter = 1, UpperRight = 2,
    MiddleLeft = 3, MiddleCenter = 4, MiddleRight = 5,
    LowerLeft = 6, LowerCenter = 7, LowerRight = 8,
}

public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }

public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }

/// <summary>One laid-out line of a <see cref="Text"/>, in the element's local units (y up).</summary>
public readonly record struct TextLine(int startIndex, int length, float x, float baseline, float width);

/// <summary>
/// A text label. Font size is the em size in canvas units. Lines wrap at spaces (words wider than the box are
/// broken between characters) unless <see cref="horizontalOverflow"/> is Overflow; with vertical Truncate,
/// lines that do not fit the box's height are not shown. With <see cref="resizeTextForBestFit"/> the size used is
/// the largest whole size from <see cref="resizeTextMaxSize"/> down to <see cref="resizeTextMinSize"/> at which the
/// whole text fits the box without breaking a word (the minimum when none fits). Metrics come from the font file,
/// so the layout is the same with and without a window.
/// </summary>
public class Text : Graphic
{
    private string _text = "";
    // A number shown with SetNumber lives in these characters until someone asks for the text as a string.
    private char[] _digits;
    private int _digitCount = -1;
    private int _version;
    private Font _font = Font.Regular;
    private int _fontSize = 14;

    public Text() => color = new Color(0.196f, 0.196f, 0.196f, 1f);

    public string text
    {
        get
        {
            if (_digitCount >= 0)
            {
                _text = new string(_digits, 0, _digitCount);
                _digitCount = -1;
            }
            return _text;
        }
        set
        {
            value ??= "";
            if (_digitCount < 0 && ReferenceEquals(value, _text)) return;
            _text = value;
            _digitCount = -1;
            _version++;
        }
    }

    /// <summary>The characters shown, without making a string of them.</summary>
    public ReadOnlySpan<char> Chars => _digitCount >= 0 ? _digits.AsSpan(0, _digitCount) : _text.AsSpan();

    /// <summary>
    /// Shows <paramref name="value"/> in invariant digits, as <c>text = value.ToString()</c> would, but without
    /// allocating: a counter that changes every frame costs nothing until its text is read as a string.
    /// </summary>
    public void SetNumber(int value)
    {
        Span<char> formatted = stackalloc char[11];
        value.TryFormat(formatted, out int count, default, CultureInfo.InvariantCulture);
        formatted = formatted[..count];
        // The same number again keeps what is there: the string, if one was made, and the layout.
        if (Chars.SequenceEqual(formatted)) return;
        _digits ??= new char[11];
        formatted.CopyTo(_digits);
        _digitCount = count;
        _version++;
    }

    public Font font { get => _font; set => _font = value; }

    public int fontSize { get => _fontSize; set => _fontSize = Math.Max(0, value); }

    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public float lineSpacing = 1f;

    /// <summary>Accepted for compatibility; markup is not interpreted.</summary>
    public bool supportRichText;

    // layout cache: recomputed when any input differs
    private readonly List<TextLine> _lines = new(2);
    private int _lVersion;
    private Font _lFont;
    private int _lSize, _lMin, _lMax, _lUsed;
    private bool _lBest;
    private TextAnchor _lAlign;
    private HorizontalWrapMode _lH;
    private VerticalWrapMode _lV;
    private float _lSpacing;
    private Rect _lRect;
    private bool _lValid;

    /// <summary>Set while an input field shows its caret in this text.</summary>
    internal InputField _caretOwner;

    /// <summary>The input field whose caret shows in this text, or null.</summary>
    public InputField caretOwner => _caretOwner;

    /// <summary>The font size the layout used: <see cref="fontSize"/>, or the best-fit size.</summary>
    public int fontSizeUsedForBestFit
    {
        get { EnsureLayout(); return _lUsed; }
    }

    /// <summary>Width of the widest line at <see cref="fontSize"/> without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            var f = _font ?? Font.Regular;
            float best = 0f, w = 0f;
            ReadOnlySpan<char> chars = Chars;
            for (int i = 0; i < chars.Length; i++)
            {
                char c = chars[i];
                if (c == '\n') { best = MathF.Max(best, w); w = 0f; continue; }
                if (c == '\r') continue;
                w += f.GetAdvance(c) * _fontSize;
            }
            return MathF.Max(best, w);
        }
    }

    /// <summary>Height of the text at <see cref="fontSize"/>, wrapped to the current width when wrapping.</summary>
    public float preferredHeight
    {
        get
        {
            var f = _font ?? Font.Regular;
            var r = rectTransform != null ? rectTransform.rect : default;
            int n = TextLayout.CountLines(Chars, f, _fontSize, horizontalOverflow == HorizontalWrapMode.Wrap ? r.width : float.PositiveInfinity, out _, out _);
            return TextLayout.BlockHeight(f, _fontSize, n, lineSpacing);
        }
    }

    /// <summary>The lines as laid out now (visible ones only).</summary>
    public int lineCount
    {
        get { EnsureLayout(); return _lines.Count; }
    }

    public TextLine GetLine(int index)
    {
        EnsureLayout();
        return _lines[index];
    }

    /// <summary>Lays the text out again if anything it depends on changed. Allocates nothing once warm.</summary>
    public void EnsureLayout()
    {
        var rt = rectTransform;
        var r = rt != null ? rt.rect : default;
        var f = _font ?? Font.Regular;
        if (_lValid && _lVersion == _version && ReferenceEquals(_lFont, f) && _lSize == _fontSize &&
            _lBest == resizeTextForBestFit && _lMin == resizeTextMinSize && _lMax == resizeTextMaxSize &&
            _lAlign == alignment && _lH == horizontalOverflow && _lV == verticalOverflow && _lSpacing == lineSpacing &&
            _lRect == r)
            return;
        _lVersion = _version; _lFont = f; _lSize = _fontSize; _lBest = resizeTextForBestFit; _lMin = resizeTextMinSize;
        _lMax = resizeTextMaxSize; _lAlign = alignment; _lH = horizontalOverflow; _lV = verticalOverflow;
        _lSpacing = lineSpacing; _lRect = r; _lValid = true;

        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        int size = _fontSize;
        if (resizeTextForBestFit)
            size = TextLayout.BestFit(Chars, f, resizeTextMinSize, resizeTextMaxSize, r.width, r.height, wrap, lineSpacing);
        _lUsed = size;
        TextLayout.Layout(Chars, f, size, r, wrap, verticalOverflow == VerticalWrapMode.Truncate, lineSpacing, alignment, _lines);
    }
}
