/// <summary>
/// On the player: owns the weapon catalogue and the matching models in the robot's hand, equips a weapon by its
/// index, remembers the index in the save record and saves. The saved weapon is equipped before the first frame.
/// </summary>
public class WeaponManager : Behaviour
{
    public List<Weapon> weapons = new();

    /// <summary>The models on the character, by weapon index; a ranged model's first child is its muzzle.</summary>
    public List<GameObject> weaponModels = new();

    public WeaponController controller;

    /// <summary>The index <see cref="buttonEquip"/> equips (written by the developer panel).</summary>
    public int buttonEquipInt;

    public static WeaponManager instance;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public override void Start()
    {
        int gun = SA.SaveData.gun;
        // A hand-edited or older save may name a weapon the catalogue does not have; the robot still gets one.
        if (gun != -1 && !IsInCatalogue(gun))
        {
            Debug.LogWarning($"WeaponManager: the saved weapon {gun} is not in the weapon catalogue (0 to {weapons.Count - 1}); carrying weapon 0.");
            gun = 0;
        }
        EquipWeapon(gun);
    }

    private bool IsInCatalogue(int weaponId) => weaponId >= 0 && weaponId < weapons.Count && weaponId < weaponModels.Count;

    /// <summary>Equips the weapon at <paramref name="weaponId"/>; −1 means no weapon and changes nothing.</summary>
    public void EquipWeapon(int weaponId)
    {
        if (weaponId == -1) return;
        if (!IsInCatalogue(weaponId))
        {
            Debug.LogWarning($"WeaponManager: no weapon {weaponId} in the catalogue; the weapon in hand stays.");
            return;
        }
        for (int k = 0; k < weaponModels.Count; k++) weaponModels[k].SetActive(false);
        var weapon = weapons[weaponId];
        controller.EquipWeapon(weapon);
        var model = weaponModels[weaponId];
        model.SetActive(true);
        // A melee weapon leaves the old muzzle in place; strikes never use it.
        if (weapon.isRanged) controller.bulletSpawn = model.transform.GetChild(0);
        SA.SaveData.gun = weaponId;
        GetComponent<DamageHandler>()?.UpdateLevelBar();
        SA.Save();
    }

    public void buttonEquip() => EquipWeapon(buttonEquipInt);

    internal static void ClearStatics() => instance = null;
}
