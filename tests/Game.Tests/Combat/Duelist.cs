/// <summary>
/// A bare weapon user for the controller's rules, independent of the robot's clips: an animator whose strike and
/// shot states each begin with an event that <see cref="AttackLog"/> records, the animation component and the
/// weapon controller, all on one object.
/// </summary>
internal sealed class Duelist
{
    public static readonly string[] AttackStates = { "meleeSlash", "Attack", "pistolShoot", "shotgunShoot", "rifleShootMinigun" };

    public readonly GameObject Root;
    public readonly Animator Animator;
    public readonly AnimationController Anim;
    public readonly WeaponController Weapons;
    public readonly AttackLog Log;

    public Duelist(Weapon weapon, bool isPlayer, Vector3 at = default, int layerMask = -1)
    {
        Root = new GameObject(isPlayer ? "Player" : "Creature") { tag = isPlayer ? "Player" : "Enemy" };
        Root.transform.position = at;
        Animator = Root.AddComponent<Animator>();
        Animator.controller = Controller();
        Log = Root.AddComponent<AttackLog>();
        Weapons = Root.AddComponent<WeaponController>();
        Weapons.isPlayer = isPlayer;
        Weapons.layerMask = layerMask != -1 ? layerMask : isPlayer ? GameLayers.EnemyMask : GameLayers.PlayerMask;
        Weapons.currentWeapon = weapon;
        Weapons.defaultWeaponType = weapon.weaponType;
        Anim = Root.AddComponent<AnimationController>();
        Anim.animator = Animator;
        Weapons.animator = Anim;
    }

    public static Weapon Blade(float fireRate = 0.25f, float range = 5f, float damage = 10f) => new()
    {
        weaponName = "Test Blade", damage = damage, fireRate = fireRate, range = range,
        weaponType = new WeaponType { typeName = "Blade" },
    };

    public static Weapon Gun(Prefab bullet = null, float fireRate = 0.25f, float range = 8f, float damage = 10f, bool handGun = true, string kind = "Gun") => new()
    {
        weaponName = "Test Gun", damage = damage, fireRate = fireRate, range = range, bulletPrefab = bullet,
        isRanged = true, isHandGun = handGun, weaponType = new WeaponType { typeName = kind },
    };

    /// <summary>The robot's parameter vocabulary; every attack state records its start.</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Duelist");
        foreach (var b in new[] { "walk", "ranged", "melee", "Pistol", "Shoot", "punch", "dead" }) c.AddBool(b);
        c.AddTrigger("Hit");
        c.AddState("idle");
        foreach (var name in AttackStates)
        {
            var clip = new AnimationClip(name) { length = 1f };
            clip.AddEvent(new AnimationEvent(0f, nameof(AttackLog.Began)) { stringParameter = name });
            c.AddState(name, clip);
        }
        c.AddState("Hit");
        c.AddState("dead");
        return c;
    }
}

/// <summary>Receives the first frame of every attack state of a <see cref="Duelist"/>.</summary>
internal sealed class AttackLog : Behaviour
{
    public readonly List<(int frame, string state)> Attacks = new();

    public void Began(string state) => Attacks.Add((Time.frameCount, state));
}
