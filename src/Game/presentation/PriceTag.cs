/// <summary>A price label's coin: shown beside a number, hidden beside a word ("FREE", "MAX").</summary>
public class PriceTag : Behaviour
{
    public Text label;
    public GameObject coin;

    private string _seen;

    public override void LateUpdate()
    {
        if (label == null || coin == null) return;
        var t = label.text;
        if (ReferenceEquals(t, _seen)) return;
        _seen = t;
        bool number = !string.IsNullOrEmpty(t) && (char.IsDigit(t[0]) || t[0] == '-');
        if (coin.activeSelf != number) coin.SetActive(number);
    }
}
