/// <summary>
/// The weapon user. Only the members the animation layer calls are here; the combat branch brings the controller.
/// </summary>
public class WeaponController : Behaviour
{
    public bool isPlayer;

    /// <summary>Fires one projectile at the current target (called from the shot frame of an attack clip).</summary>
    public void SpawnBullet() { }
}
