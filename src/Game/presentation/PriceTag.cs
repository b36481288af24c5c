/// <summary>
/// A price as the player reads it (a pad's, the merge screen's buy button). The game writes the price on
/// <see cref="label"/>, which is not drawn;
/// <see cref="shown"/> counts to it instead of jumping: down to nothing while the player stands on the pad and it
/// fills, back up when the player steps off, and over <see cref="countTime"/> to every new value (a part payment,
/// the next stage's price), as the pad's own fill eases. A word ("FREE", "MAX") shows at once, without the coin.
/// </summary>
public class PriceTag : Behaviour
{
    public Text label;
    public Text shown;
    public GameObject coin;
    public FillAndDo pad;

    /// <summary>Seconds a count to a new value takes; the pad's fill eases to a new share over the same time.</summary>
    public float countTime = 1f;

    private string _seen;
    private bool _number, _seenNumber;
    private int _target;
    private float _value, _from, _counted;
    private bool _filling;
    private float _fillFrom;

    /// <summary>The number on show (while a word shows, the last number).</summary>
    public int ShownValue => (int)MathF.Round(_value);

    public override void LateUpdate()
    {
        if (label == null) return;
        var t = label.text;
        if (!ReferenceEquals(t, _seen))
        {
            _seen = t;
            See(t);
        }
        if (!_number || shown == null) return;

        bool filling = pad != null && pad.IsFilling;
        if (filling)
        {
            if (!_filling) _fillFrom = _value;
            // The number empties as the pad fills: nothing is left when it is full.
            _value = _fillFrom * (1f - pad.FillProgress);
        }
        else
        {
            if (_filling) CountFrom(_value);
            if (_counted < countTime)
            {
                _counted += Time.deltaTime;
                float k = countTime > 0f ? EaseFunctions.Evaluate(Tweens.DefaultEase, Math.Clamp(_counted / countTime, 0f, 1f)) : 1f;
                _value = _from + (_target - _from) * k;
            }
            else _value = _target;
        }
        _filling = filling;
        shown.SetNumber(ShownValue);
    }

    // A price put away in the middle of a count shows where it went when it is shown again.
    public override void OnDisable()
    {
        if (!_number || _filling) return;
        _value = _target;
        _counted = countTime;
    }

    private void See(string t)
    {
        bool number = int.TryParse(t, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int value);
        if (coin != null && coin.activeSelf != number) coin.SetActive(number);
        if (!number)
        {
            _number = false;
            if (shown != null) shown.text = t;
            return;
        }
        // The first price of the level stands at once; a word before a number counts up from nothing ("FREE").
        float from = !_seenNumber ? value : _number ? _value : 0f;
        _seenNumber = true;
        _number = true;
        _target = value;
        CountFrom(from);
    }

    private void CountFrom(float from)
    {
        _from = from;
        _value = from;
        _counted = from == _target ? countTime : 0f;
    }
}
