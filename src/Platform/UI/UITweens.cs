using System.Globalization;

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
        int shown = from;
        text.text = from.ToString(CultureInfo.InvariantCulture);
        float value = from;
        return Tweens.To(text, () => value, v =>
        {
            value = v;
            int n = (int)MathF.Round(v);
            if (n == shown) return;
            shown = n;
            text.text = n.ToString(CultureInfo.InvariantCulture);
        }, to, duration).OnComplete(() => text.text = to.ToString(CultureInfo.InvariantCulture));
    }

    public static Tween DOFillAmount(this Image image, float to, float duration) =>
        Tweens.To(image, () => image.fillAmount, v => image.fillAmount = v, to, duration);
}
