using System.Numerics;

namespace Platform;

/// <summary>Tweens of the interface: an integer counter on a text and the fill amount of an image.</summary>
public static class UITweens
{
    /// <summary>
    /// Counts the text from <paramref name="from"/> to <paramref name="to"/> as plain decimal digits (no
    /// separators). The text is rewritten only when the shown number changes.
    /// </summary>
    public static Tween DOCounter(this Text text, int from, int to, float duration)
    {
        ArgumentNullException.ThrowIfNull(text);
        text.SetNumber(from);
        var t = Tweens.Make(text, Tween.Kind.Float, Tween.Property.Counter, duration);
        t._counterText = text;
        t._countFrom = from;
        t._countTo = to;
        t._end = new Vector4(to, 0f, 0f, 0f);
        return t;
    }

    /// <summary>Eases the image's fill amount to <paramref name="to"/>; made without closures, so a recyclable one
    /// allocates nothing.</summary>
    public static Tween DOFillAmount(this Image image, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        var t = Tweens.Make(image, Tween.Kind.Float, Tween.Property.FillAmount, duration);
        t._fillImage = image;
        t._end = new Vector4(to, 0f, 0f, 0f);
        return t;
    }
}
