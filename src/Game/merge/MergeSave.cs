using System.Globalization;

/// <summary>
/// The merge screen's inventory: restores the grid from the save record when the scene starts, writes it back after
/// every change, sells weapons through the buy button (the tier grows every <see cref="weaponUpgrade"/> purchases,
/// the price with the purchase count and the level), opens the new-weapon panel and refreshes the level labels when
/// the weapon limit changes.
/// </summary>
public class MergeSave : Behaviour
{
    public const string FreeText = "FREE";

    public List<MergeHandler> mergeHandlers = new();

    /// <summary>Once loaded or first saved, the very list the save record holds as its merge slots.</summary>
    public List<int> weaponIds = new();

    private int weaponPrice;
    public int weaponPiecePrice;
    private bool bought;
    public Image buyImage;
    public Text buyPrice;
    public List<WeaponType> weaponTypes = new();
    public static MergeSave instance;
    public GameObject weaponPanel;
    public Image panelIcon;
    public int weaponUpgrade = 20;
    public Image buyFill;

    /// <summary>The new-weapon panel's caption: the kind of the weapon just made (optional).</summary>
    public Text panelName;

    /// <summary>Behind the panel's icon, tinted with the new weapon's kind colour (optional).</summary>
    public Image panelBack;

    private int _shownPrice = int.MinValue;

    /// <summary>What the next purchase costs.</summary>
    public int Price => weaponPrice;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public override void Start() => LoadSave();

    public void LoadSave()
    {
        var saved = SA.SaveData.MergeSlots;
        if (saved != null)
        {
            weaponIds = saved;
            // A list shorter than the grid (slots added since it was saved) leaves the missing slots empty.
            int n = Math.Min(weaponIds.Count, mergeHandlers.Count);
            for (int i = 0; i < n; i++)
            {
                int a = weaponIds[i];
                if (a == -1) continue;
                if (a < 0 || a >= weaponTypes.Count)
                {
                    Debug.LogWarning("MergeSave: saved slot " + i + " holds " + a + ", which is no weapon; the slot stays empty.", this);
                    continue;
                }
                mergeHandlers[i].weaponIndex = a;
                mergeHandlers[i].SetObject();
            }
        }
        updatePrice();
    }

    public void SaveMerge()
    {
        weaponIds.Clear();
        for (int i = 0; i < mergeHandlers.Count; i++) weaponIds.Add(mergeHandlers[i].weaponIndex);
        SA.SaveData.MergeSlots = weaponIds;
        SA.Save();
    }

    public void updatePrice()
    {
        var d = SA.SaveData;
        weaponPrice = d.boughtWeapon == 0 ? 0 : d.boughtWeapon * weaponPiecePrice * (d.level + 1);
        UpdateBuyUI();
    }

    /// <summary>The weapon the next purchase gives.</summary>
    public int Tier()
    {
        int t = SA.SaveData.boughtWeapon / weaponUpgrade;
        return Math.Clamp(t, 0, weaponTypes.Count - 1);
    }

    public void UpdateBuyUI()
    {
        if (buyImage != null) buyImage.sprite = weaponTypes[Tier()].icon;
        if (buyPrice != null && weaponPrice != _shownPrice)
        {
            // The label is rebuilt only when the price changes.
            _shownPrice = weaponPrice;
            buyPrice.text = weaponPrice == 0 ? FreeText : weaponPrice.ToString(CultureInfo.InvariantCulture);
        }
        if (buyFill != null) buyFill.fillAmount = SA.SaveData.boughtWeapon % weaponUpgrade / (float)weaponUpgrade;
    }

    public void UpdateMerge() => updatePrice();

    public void Buy()
    {
        // A purchase in progress is finished before another may start.
        if (bought) return;
        var d = SA.SaveData;
        if (d.money < weaponPrice) return;
        MergeHandler slot = null;
        for (int i = 0; i < mergeHandlers.Count; i++)
        {
            if (mergeHandlers[i].weaponIndex != -1) continue;
            slot = mergeHandlers[i];
            break;
        }
        if (slot == null) return;
        int tier = Tier();
        if (tier != 0)
        {
            slot.weaponIndex = tier;
            slot.SetObject();
        }
        else slot.UpgradeObject(true);
        bought = true;
        GameManager.instance.EarnMoney(-weaponPrice);
        d.boughtWeapon += 1;
        SA.Save();
        updatePrice();
        SaveMerge();
        bought = false;
    }

    public void ChangeMaxLevel()
    {
        for (int i = 0; i < mergeHandlers.Count; i++) mergeHandlers[i].UpdateText();
    }

    public void WeaponPanel(int id)
    {
        panelIcon.sprite = weaponTypes[id].icon;
        if (panelName != null) panelName.text = weaponTypes[id].typeName;
        if (panelBack != null) panelBack.color = weaponTypes[id].typeColor;
        weaponPanel.SetActive(true);
    }

    internal static void ClearStatics() => instance = null;
}
