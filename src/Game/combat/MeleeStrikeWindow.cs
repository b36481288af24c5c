/// <summary>
/// Arms a melee weapon's strike trigger while its wielder's strike swings through the front, between
/// <see cref="from"/> and <see cref="to"/> of the strike clip, and holds the trigger over the space the swing sweeps
/// (<see cref="reach"/>, in front of the wielder) rather than on the blade's momentary pose, so a strike lands at any
/// frame rate. A weapon at rest deals nothing; each swing begins one new contact with what it reaches, so one strike
/// lands once.
/// </summary>
public class MeleeStrikeWindow : Behaviour
{
    /// <summary>The strike trigger (with the <see cref="MeleeDamage"/>).</summary>
    public Collider blade;

    /// <summary>The wielder's animation component; found above the weapon when not set.</summary>
    public AnimationController wielder;

    /// <summary>The states that are strikes: the player's slash and a creature's attack.</summary>
    public string[] strikeStates = { "meleeSlash", "Attack" };

    /// <summary>Start and end of the armed part of the strike, as fractions of the clip.</summary>
    public float from = 0.3f, to = 0.6f;

    /// <summary>Centre of the swept space in the wielder's own space (metres: up, forward).</summary>
    public Vector3 reach = new(0f, 1f, 0.9f);

    public override void Start()
    {
        if (wielder == null) wielder = GetComponentInParent<AnimationController>();
        if (blade != null) blade.enabled = false;
    }

    public override void LateUpdate()
    {
        if (blade == null) return;
        bool armed = Armed();
        if (armed)
        {
            var w = wielder.transform;
            blade.transform.SetPositionAndRotation(w.TransformPoint(reach), w.rotation);
        }
        if (blade.enabled != armed) blade.enabled = armed;
    }

    private bool Armed()
    {
        var animator = wielder != null ? wielder.animator : null;
        if (animator == null || animator.IsInTransition(0)) return false;
        var state = animator.GetCurrentAnimatorStateInfo(0);
        for (int i = 0; i < strikeStates.Length; i++)
            if (state.IsName(strikeStates[i])) return state.normalizedTime >= from && state.normalizedTime <= to;
        return false;
    }

    public override void OnDisable()
    {
        if (blade != null) blade.enabled = false;
    }
}
