/// <summary>
/// A walking player as a scene would set it up: a character mover, the robot's animator and animation component,
/// and the movement component whose model is a child, so turning shows in the model's local rotation alone.
/// </summary>
internal sealed class PlayerRig
{
    public const float Frame = 1f / 60f;

    public readonly GameObject Root;
    public readonly Transform Model;
    public readonly PlayerScript Player;
    public readonly Animator Animator;
    public readonly AnimationController Anim;

    public PlayerRig(bool isGame = true)
    {
        SA.IsGame = isGame;
        Root = new GameObject("Player") { tag = "Player" };
        Model = Root.AddChild("Model").transform;
        var cc = PlayerTemplate.BuildMover(Root);
        Animator = Root.AddComponent<Animator>();
        Animator.controller = PlayerAnimator.BuildController();
        Anim = Root.AddComponent<AnimationController>();
        Anim.animator = Animator;
        Player = Root.AddComponent<PlayerScript>();
        Player.characterController = cc;
        Player.model = Model;
    }

    public Vector3 Position => Root.transform.position;
    public bool Walking => Animator.GetBool("walk");

    /// <summary>Steers with the host's direction (null lets go) for <paramref name="frames"/> frames.</summary>
    public void Steer(Vector2? direction, int frames = 1)
    {
        Input.SetSteer(direction);
        Step(frames);
    }

    public static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Frame);
    }

    public static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}
