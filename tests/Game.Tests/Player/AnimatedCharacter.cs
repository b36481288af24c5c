/// <summary>
/// A character with the robot's animator, a weapon controller that only lends its player flag (disabled, so it
/// neither searches nor attacks), the animation component, and a counter of the animation events it receives.
/// </summary>
internal sealed class AnimatedCharacter
{
    public readonly GameObject Root;
    public readonly Animator Animator;
    public readonly AnimationController Anim;
    public readonly AnimationEventCounter Events;

    public AnimatedCharacter(bool isPlayer = true, bool withBody = false)
    {
        Root = new GameObject(isPlayer ? "Player" : "Creature");
        Root.SetActive(false);
        if (withBody) PlayerTemplate.BuildBody(Root);
        Animator = Root.AddComponent<Animator>();
        Animator.controller = PlayerAnimator.BuildController();
        var weapons = Root.AddComponent<WeaponController>();
        weapons.isPlayer = isPlayer;
        weapons.enabled = false;
        Anim = Root.AddComponent<AnimationController>();
        Anim.animator = Animator;
        Events = Root.AddComponent<AnimationEventCounter>();
        Root.SetActive(true);
        Step();
    }

    public string State => Animator.GetCurrentAnimatorStateInfo(0).stateName;

    public static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(1f / 60f);
    }

    public static void StepSeconds(float seconds) => Step((int)MathF.Round(seconds * 60f));

    public Transform Part(string path) => Root.transform.Find(path);

    /// <summary>Every bool and trigger of the controller with its current value.</summary>
    public Dictionary<string, bool> Parameters()
    {
        var d = new Dictionary<string, bool>();
        foreach (var p in Animator.controller.parameters)
            d[p.name] = p.type == AnimatorControllerParameterType.Trigger ? Animator.GetTrigger(p.name) : Animator.GetBool(p.name);
        return d;
    }

    public static Weapon Pistol => new() { isRanged = true, isHandGun = true, weaponType = new WeaponType { typeName = "Pistol" } };
    public static Weapon Shotgun => new() { isRanged = true, isHandGun = true, weaponType = new WeaponType { typeName = "Shotgun" } };
    public static Weapon Minigun => new() { isRanged = true, isHandGun = false, weaponType = new WeaponType { typeName = "Minigun" } };
    public static Weapon Katana => new() { isRanged = false, isHandGun = false, weaponType = new WeaponType { typeName = "Katana" } };

    public static Weapon ByName(string name) => name switch
    {
        "pistol" => Pistol,
        "shotgun" => Shotgun,
        "minigun" => Minigun,
        "katana" => Katana,
        _ => throw new ArgumentException(name),
    };
}

/// <summary>Counts the animation events of the player's clips that reach its object.</summary>
internal sealed class AnimationEventCounter : Behaviour
{
    public int bullets, haptics, flameStarts, flameStops;
    public readonly List<float> bulletTimes = new();

    public void PlayerBullet()
    {
        bullets++;
        bulletTimes.Add(Time.time);
    }

    public void PlayHaptic() => haptics++;
    public void StartFlame() => flameStarts++;
    public void StopFlame() => flameStops++;
}
