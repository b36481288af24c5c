/// <summary>Switches a health display's animation on and off; bound to animation and UI events in the scene.</summary>
public class HpUiAnim : Behaviour
{
    public const string PlayParameter = "Play";

    public Animator animator;

    public void EnableAnim() => animator.SetBool(PlayParameter, true);

    public void DisableAnim() => animator.SetBool(PlayParameter, false);
}
