/// <summary>Tells at a glance whether the buy button can buy: the price turns red when the wallet is short, the
/// caption says so when the grid is full, and the icon sits on the colour of the weapon the purchase gives.</summary>
public class BuyAffordance : Behaviour
{
    public MergeSave mergeSave;
    public Text price;
    public Text caption;
    public Color affordable = Color.white;
    public Color shortColor = new(1f, 0.45f, 0.4f);
    public string buyText = "BUY WEAPON";
    public string fullText = "GRID FULL";

    public Image iconBack;

    /// <summary>Purchases made towards the next tier, as "n/20" (optional).</summary>
    public Text tierCount;

    private int state = -1;
    private int tier = -1;
    private int counted = -1;

    public override void Update()
    {
        var d = SA.SaveData;
        if (d == null || mergeSave == null) return;
        bool full = true;
        var slots = mergeSave.mergeHandlers;
        for (int i = 0; i < slots.Count; i++)
            if (slots[i].weaponIndex == -1) { full = false; break; }
        bool canPay = d.money >= mergeSave.Price;
        int t = mergeSave.Tier();
        if (t != tier && iconBack != null)
        {
            tier = t;
            iconBack.color = mergeSave.weaponTypes[t].typeColor;
        }
        int step = mergeSave.weaponUpgrade > 0 ? d.boughtWeapon % mergeSave.weaponUpgrade : 0;
        if (step != counted && tierCount != null)
        {
            counted = step;
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            tierCount.text = step.ToString(inv) + "/" + mergeSave.weaponUpgrade.ToString(inv);
        }
        int now = (full ? 2 : 0) | (canPay ? 1 : 0);
        if (now == state) return;
        state = now;
        if (price != null) price.color = canPay ? affordable : shortColor;
        if (caption != null) caption.text = full ? fullText : buyText;
    }
}
