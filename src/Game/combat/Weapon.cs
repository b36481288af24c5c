/// <summary>
/// A weapon record (shared data). Only the members the animation layer reads are here; the combat branch brings
/// the full record.
/// </summary>
public class Weapon
{
    public WeaponType weaponType;
    public bool isRanged;
    public bool isHandGun;
}
