/// <summary>
/// On the trigger collider of a blade or a creature's striking part: every contact that begins with a collider of
/// the other side deals the wielder's damage (the weapon's plus its extra melee damage). The strike animation
/// decides when the trigger touches anything.
/// </summary>
public class MeleeDamage : Behaviour
{
    public WeaponController weaponController;
    private bool isPlayer;

    public override void Start() => isPlayer = weaponController.isPlayer;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player") && !isPlayer) Strike(other);
        if (other.CompareTag("Enemy") && isPlayer) Strike(other);
    }

    private void Strike(Collider other)
    {
        var victim = other.GetComponent<IDamageable>();
        victim?.TakeDamage(weaponController.currentWeapon.damage + weaponController.extraDamage);
    }
}
