/// <summary>
/// A weapon of the catalogue: a shared data record. Every holder references the same instance, so a change made
/// at run time (the weapon controller writes the kind) is seen by all of them.
/// </summary>
public class Weapon
{
    public string weaponName;

    /// <summary>The model's template; the models on a character are built from it by the content.</summary>
    public Prefab modelPrefab;

    /// <summary>Carried with the record; shots leave from the equipped model's muzzle instead.</summary>
    public Vector3 bulletExitPoint;

    /// <summary>The projectile fired by a ranged weapon: one of the projectile pool's four templates.</summary>
    public Prefab bulletPrefab;

    /// <summary>Damage of one hit.</summary>
    public float damage;

    /// <summary>Seconds that must pass (strictly more) after an attack starts before the next may start.</summary>
    public float fireRate;

    /// <summary>Radius of the target search around the wielder, in metres.</summary>
    public float range;

    public WeaponType weaponType;

    /// <summary>Shoots projectiles (true) or strikes through a melee trigger (false).</summary>
    public bool isRanged;

    /// <summary>A ranged weapon played with the hand-gun animations; otherwise a held, looping long gun.</summary>
    public bool isHandGun;

    /// <summary>Carried with the record; the looping shot follows from the two flags above.</summary>
    public bool isLooping;
}
