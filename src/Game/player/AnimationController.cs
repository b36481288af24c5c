/// <summary>
/// The thin layer between game logic and a character's animator, for the player and the creatures alike: walk,
/// stop, strike, shot, hit, death and weapon changes become animator parameters and played states. It keeps the
/// names of the current strike and shot states, which follow the equipped weapon. The object must also carry a
/// <see cref="WeaponController"/>, whose player flag is read before the first frame.
/// </summary>
public class AnimationController : Behaviour
{
    public Animator animator;
    private bool isPlayer;
    private string anim_Melee = "Attack";
    private string anim_Shoot = "pistolShoot";
    private bool isLooping;

    public override void Start()
    {
        var weapons = GetComponent<WeaponController>();
        isPlayer = weapons != null && weapons.isPlayer;
        if (isPlayer) anim_Melee = "meleeSlash";
    }

    public void Move() => animator.SetBool("walk", true);

    public void MoveStop() => animator.SetBool("walk", false);

    public void MeleeAnim() => animator.Play(anim_Melee);

    public void ShootAnim()
    {
        animator.Play(anim_Shoot);
        if (isLooping) animator.SetBool("Shoot", true);
    }

    public void ShootAnimStop()
    {
        if (isLooping) animator.SetBool("Shoot", false);
    }

    public void AttackAnimStop() => ShootAnimStop();

    public void MeleeAnimStop() => animator.SetBool("melee", false);

    public void PunchAnim() => animator.Play("Punch");

    public void PunchAnimStop() => animator.SetBool("punch", false);

    public void GetHit() => animator.SetTrigger("Hit");

    public void Died()
    {
        animator.SetBool("walk", false);
        animator.SetBool("dead", true);
    }

    public void Idle() { }

    /// <summary>Back to the animator's initial state, applied at once.</summary>
    public void ResetAnim()
    {
        animator.Rebind();
        animator.Update(0f);
    }

    /// <summary>Switches the animation set to the weapon's: hand gun, shotgun, long gun or melee.</summary>
    public void SetType(Weapon weapon)
    {
        ResetAnim();
        if (weapon.isRanged)
        {
            animator.SetBool("ranged", true);
            animator.SetBool("melee", false);
            if (weapon.isHandGun)
            {
                // A hand gun's shot plays once per attack; only long guns hold "Shoot".
                isLooping = false;
                animator.SetBool("Pistol", true);
                anim_Shoot = "pistolShoot";
                if (weapon.weaponType.typeName == "Shotgun") anim_Shoot = "shotgunShoot";
            }
            else
            {
                animator.SetBool("Pistol", false);
                isLooping = true;
                anim_Shoot = "rifleShootMinigun";
            }
        }
        else
        {
            isLooping = false;
            animator.SetBool("ranged", false);
            animator.SetBool("melee", true);
            anim_Melee = "meleeSlash";
        }
    }
}
