/// <summary>
/// One slot of the merge screen: holds at most one weapon (by its catalogue index, which is also its level), shows
/// its icon, level label and kind colour, and carries the drop rules applied when another slot's weapon is dropped
/// on it. The weapon slot equips whatever it is given; every change of a slot is written back through the inventory.
/// </summary>
public class MergeHandler : Behaviour
{
    /// <summary>What dropping the dragged slot's weapon on a target would do, in the order the rules are tried.</summary>
    public enum DropRule { Merge, Refuse, Move, Swap, Nothing }

    public const string RefusalText = "EXPAND ZONE TO UPGRADE!";
    public const string MaxLevelText = "Level MAX";
    public const string SlotTag = "MergeUI";

    public List<WeaponType> weaponTypes = new();
    public Image weaponImage;
    public Text text;
    public int weaponIndex = -1;
    private GameObject lastObject;

    /// <summary>Raised at the start of every upgrade, before the index changes.</summary>
    public static event Action OnUpgrade;

    public bool isWeaponSlot;
    public Color nullColor;

    // The first change must not save: while the inventory loads the grid, its list is the save record's own list.
    private bool dontSave = true;

    public MergeBurst mergeVFX;

    private Image _background;

    private Image background => _background ??= GetComponent<Image>();

    /// <summary>The slot the trigger touches now, if any.</summary>
    public GameObject target => lastObject;

    public override void Start()
    {
        if (!isWeaponSlot) return;
        int gun = SA.SaveData.gun;
        if (gun != -1 && (gun < 0 || gun >= weaponTypes.Count))
        {
            // A damaged record must not leave the player unarmed or stop the scene.
            Debug.LogWarning("MergeHandler: saved weapon " + gun + " is not in the catalogue; weapon 0 is carried instead.", this);
            gun = -1;
        }
        if (gun == -1)
        {
            weaponIndex = 0;
            SetObject();
            SA.SaveData.gun = 0;
            SA.Save();
        }
        else
        {
            weaponIndex = gun;
            SetObject();
        }
    }

    public void SetObject()
    {
        var type = weaponTypes[weaponIndex];
        weaponImage.sprite = type.icon;
        text.text = type.Level;
        UpdateText();
        if (isWeaponSlot) WeaponManager.instance.EquipWeapon(weaponIndex);
        weaponImage.gameObject.SetActive(true);
        weaponImage.transform.parent.gameObject.SetActive(true);
        background.color = type.typeColor;
        text.gameObject.SetActive(true);
        if (!dontSave) MergeSave.instance.SaveMerge();
        dontSave = false;
    }

    public void ResetObject()
    {
        weaponImage.gameObject.SetActive(false);
        weaponImage.transform.parent.gameObject.SetActive(false);
        text.gameObject.SetActive(false);
        weaponIndex = -1;
        weaponImage.sprite = null;
        text.text = null;
        background.color = nullColor;
        if (!dontSave) MergeSave.instance.SaveMerge();
        dontSave = false;
    }

    public void SwitchObject(int weaponIndex)
    {
        this.weaponIndex = weaponIndex;
        SetObject();
    }

    public void UpgradeObject(bool bought)
    {
        OnUpgrade?.Invoke();
        weaponIndex += 1;
        if (!bought && mergeVFX != null) mergeVFX.Play();
        SetObject();
        if (weaponIndex > SA.SaveData.reachedWeapon)
        {
            MergeSave.instance.WeaponPanel(weaponIndex);
            SA.SaveData.reachedWeapon = weaponIndex;
            SA.Save();
        }
    }

    public void UpdateText()
    {
        if (weaponIndex == SA.SaveData.weaponLimit) text.text = MaxLevelText;
        else if (weaponIndex >= 0) text.text = weaponTypes[weaponIndex].Level;
    }

    public bool HasObject() => lastObject != null;

    /// <summary>The rule a drop of this slot's weapon on <paramref name="t"/> takes.</summary>
    public DropRule RuleFor(MergeHandler t)
    {
        if (t == null || ReferenceEquals(t, this) || weaponIndex < 0) return DropRule.Nothing;
        int d = weaponIndex;
        if (t.weaponIndex == d && d + 1 < weaponTypes.Count)
            return d >= SA.SaveData.weaponLimit ? DropRule.Refuse : DropRule.Merge;
        if (t.weaponIndex == -1) return DropRule.Move;
        if (t.isWeaponSlot) return DropRule.Swap;
        return DropRule.Nothing;
    }

    public void CheckObjects()
    {
        if (lastObject == null) return;
        var t = lastObject.GetComponent<MergeHandler>();
        switch (RuleFor(t))
        {
            case DropRule.Refuse:
                MergeNotice.Show(RefusalText);
                break;
            case DropRule.Merge:
                t.UpgradeObject(false);
                ResetObject();
                break;
            case DropRule.Move:
                t.weaponIndex = weaponIndex;
                t.SetObject();
                ResetObject();
                break;
            case DropRule.Swap:
                int carried = t.weaponIndex;
                t.weaponIndex = weaponIndex;
                t.SetObject();
                weaponIndex = carried;
                SetObject();
                break;
        }
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.CompareTag(SlotTag)) lastObject = other.gameObject;
    }

    public override void OnTriggerExit2D(Collider2D other)
    {
        if (other.gameObject.CompareTag(SlotTag)) lastObject = null;
    }

    internal static void ClearStatics() => OnUpgrade = null;
}
