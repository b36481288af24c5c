/// <summary>One gold drop: deals its value out to its coins when shown and goes back to the pool once every coin
/// has been picked up.</summary>
public class GoldObject : Behaviour
{
    /// <summary>Number of coins a drop's value is split into, whatever the number of coins it holds.</summary>
    public const int Split = 5;

    public int goldAmount;
    public List<GameObject> coins = new();
    private int disableCount;

    public override void OnEnable() => StartMove();

    public void StartMove()
    {
        for (int i = 0; i < coins.Count; i++) coins[i].GetComponent<GoldFollow>().gold = goldAmount / Split;
        for (int i = 0; i < coins.Count; i++)
        {
            coins[i].transform.localPosition = Vector3.Zero;
            coins[i].SetActive(true);
        }
    }

    /// <summary>A coin of this drop was picked up.</summary>
    public void DIsableSelf()
    {
        disableCount += 1;
        if (disableCount < coins.Count) return;
        disableCount = 0;
        gameObject.SetActive(false);
    }
}
