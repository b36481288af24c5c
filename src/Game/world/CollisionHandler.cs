/// <summary>On the player: turns trigger contacts with the weapon stand and the level's finish into actions.</summary>
public class CollisionHandler : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("WeaponStand")) other.GetComponent<WeaponStand>()?.SetWeaponStand(true);
        else if (other.CompareTag("End")) GameManager.instance?.FinishGame();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("WeaponStand")) other.GetComponent<WeaponStand>()?.SetWeaponStand(false);
    }
}
