using System.Globalization;

/// <summary>
/// The bridge to the finish island, bought once per level on its pad and paid like a sphere stage from the
/// wallet and the shared credit. Buying it opens the walkable way across.
/// </summary>
public class BridgeHandler : Behaviour
{
    public bool bridgeOn;
    public GameObject enabledObj;
    public GameObject disabledObj;
    public int price;
    public Text priceText;
    public WaypointMarker waypoint;

    /// <summary>Called once the bridge is usable, so the level's walkable ground can take it in.</summary>
    public event Action Opened;

    public override void Start()
    {
        price *= SA.SaveData.level + 1;
        if (SA.SaveData.bridge == 1) Open();
        else UpdateLabel();
    }

    public void SpendOnBridge()
    {
        int m = SA.SaveData.money;
        SA.SaveData.spentMoney += m;
        Earn(-m);
        UpdateLabel();
    }

    public void BuyBridge()
    {
        var data = SA.SaveData;
        if (data.money < price - data.spentMoney) return;
        Earn(data.spentMoney - price);
        data.spentMoney = 0;
        data.bridge = 1;
        SA.Save();
        if (waypoint != null) waypoint.enabled = false;
        Open();
    }

    private void Open()
    {
        bridgeOn = true;
        if (disabledObj != null) disabledObj.SetActive(false);
        if (enabledObj != null) enabledObj.SetActive(true);
        if (waypoint != null) waypoint.enabled = false;
        Opened?.Invoke();
    }

    private void UpdateLabel()
    {
        if (priceText != null) priceText.text = (price - SA.SaveData.spentMoney).ToString(CultureInfo.InvariantCulture);
    }

    private static void Earn(int amount)
    {
        if (GameManager.instance != null) GameManager.instance.EarnMoney(amount);
        else
        {
            SA.SaveData.money += amount;
            SA.Save();
        }
    }
}
