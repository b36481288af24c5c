/// <summary>
/// Receives the animation events of the player's attack clips (it sits next to the player's animator): the shot
/// leaves, the haptic plays and the flamethrower's fire starts and stops at the frames the clips mark.
/// </summary>
public class playerModelController : Behaviour
{
    public WeaponController WeaponController;
    public ParticleSystem flame;

    public void PlayerBullet() => WeaponController.SpawnBullet();

    public void PlayHaptic()
    {
        if (WeaponController.isPlayer) SA.PlayHaptic(SA.HapticTypes.LightImpact);
    }

    // Every shot clip marks the flame; only a model that carries a flame effect (the flamethrower's) has one to show.
    public void StartFlame()
    {
        if (flame != null) flame.Play();
    }

    public void StopFlame()
    {
        if (flame != null) flame.Stop();
    }
}
