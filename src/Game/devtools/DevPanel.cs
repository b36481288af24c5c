using System.Globalization;

/// <summary>
/// The tester's panel: set the save record's level number, equip any weapon by its index, or start from a fresh
/// save record. Each button says what it did, or why it did nothing, on the panel's message line.
/// </summary>
public class DevPanel : Behaviour
{
    public InputField ipf;
    public InputField gun;
    public WeaponManager weaponManager;

    /// <summary>The panel's message line; may be absent.</summary>
    public Text message;

    /// <summary>The level button.</summary>
    public void Call() => ChangeLevel();

    private void ChangeLevel()
    {
        if (!TryRead(ipf, out int level))
        {
            Show("The level must be a whole number.");
            return;
        }
        // Not saved here: the number is written with the next save.
        SA.SaveData.level = level;
        Show("Level number set to " + level + ".");
    }

    /// <summary>The weapon button.</summary>
    public void WeaponCall()
    {
        if (!TryRead(gun, out int index))
        {
            Show("The weapon must be a whole number.");
            return;
        }
        int count = WeaponCount();
        // An index outside the catalogue would fail inside the equip; refuse it and change nothing.
        if (index < -1 || index >= count)
        {
            Show("No weapon " + index + ": the catalogue holds 0 to " + (count - 1) + ".");
            return;
        }
        weaponManager.buttonEquipInt = index;
        weaponManager.buttonEquip();
        Show(index == -1 ? "-1 equips nothing." : "Equipped weapon " + index + ": " + weaponManager.weapons[index].weaponName + ".");
    }

    /// <summary>The reset button: a fresh record in memory; the file keeps the old one until the next save.</summary>
    public void ResetData()
    {
        SA.SaveData = new SaveData();
        Show("Save record reset; it is written with the next save.");
    }

    private int WeaponCount() =>
        weaponManager == null ? 0 : Math.Min(weaponManager.weapons.Count, weaponManager.weaponModels.Count);

    /// <summary>A whole decimal number, with an optional sign and surrounding spaces, as typed.</summary>
    public static bool TryRead(InputField field, out int value)
    {
        value = 0;
        return field != null && int.TryParse(field.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    private void Show(string text)
    {
        if (message != null) message.text = text;
        else Debug.Log("DevPanel: " + text, this);
    }
}
