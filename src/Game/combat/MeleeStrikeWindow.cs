/// <summary>
/// Arms a blade's trigger only while its wielder's strike swings through: between <see cref="from"/> and
/// <see cref="to"/> of the strike clip. A held blade that rests against a creature therefore deals nothing, and each
/// swing that passes through it begins one new contact, so one strike lands once.
/// </summary>
public class MeleeStrikeWindow : Behaviour
{
    /// <summary>The trigger armed during the swing.</summary>
    public Collider blade;

    /// <summary>The wielder's animation component; found above the blade when not set.</summary>
    public AnimationController wielder;

    /// <summary>The states that are strikes: the player's slash and a creature's attack.</summary>
    public string[] strikeStates = { "meleeSlash", "Attack" };

    /// <summary>Start and end of the armed part of the strike, as fractions of the clip.</summary>
    public float from = 0.2f, to = 0.65f;

    public override void Start()
    {
        if (wielder == null) wielder = GetComponentInParent<AnimationController>();
        if (blade != null) blade.enabled = false;
    }

    public override void LateUpdate()
    {
        if (blade == null) return;
        bool armed = false;
        var animator = wielder != null ? wielder.animator : null;
        if (animator != null && !animator.IsInTransition(0))
        {
            var state = animator.GetCurrentAnimatorStateInfo(0);
            for (int i = 0; i < strikeStates.Length && !armed; i++)
                armed = state.IsName(strikeStates[i]) && state.normalizedTime >= from && state.normalizedTime <= to;
        }
        if (blade.enabled != armed) blade.enabled = armed;
    }

    public override void OnDisable()
    {
        if (blade != null) blade.enabled = false;
    }
}
