/// <summary>
/// The weapon user, on the player and on every creature. Each frame it looks for colliders of the other side within
/// its weapon's range, picks a target, starts an attack when the weapon's pace allows and, for the player, turns
/// toward the target. An attack only starts an animation: a shot's frame calls <see cref="SpawnBullet"/>, and a
/// strike's blade trigger deals its damage on contact. Nobody attacks while the player stands inside a life sphere.
/// </summary>
public class WeaponController : Behaviour
{
    /// <summary>Starting size of the target search's buffer; it grows whenever a search fills it.</summary>
    public const int MaxTargets = 128;

    public WeaponType defaultWeaponType;
    public Weapon currentWeapon;

    /// <summary>Results of the last target search; only the first <see cref="hitCount"/> entries belong to it.</summary>
    public Collider[] hitColliders = new Collider[MaxTargets];

    /// <summary>How many colliders the last search found.</summary>
    public int hitCount;

    public LayerMask layerMask;
    private GameObject closestEnemy;
    private float closestDistance;
    private bool firstTime;
    private bool canAttack = true;
    public bool isPlayer;
    private float elapsedTime;
    private NavMeshAgent navMeshAgent;
    private bool inSphere;
    public AnimationController animator;
    internal Transform bulletSpawn;
    internal int extraDamage;
    public List<ParticleSystem> muzzleFlash = new();

    private Action _onEnter, _onExit;

    /// <summary>The target chosen by the latest search, or null.</summary>
    public GameObject Target => closestEnemy;

    // Listening for the controller's whole life, and taking the state the player is in right now at every enable,
    // keeps a controller that a pool disables and enables again in step with the spheres. Joining and leaving the
    // events at every enable and disable would allocate each time a pooled creature comes and goes.
    public override void Awake()
    {
        navMeshAgent = GetComponent<NavMeshAgent>();
        _onEnter = OnEnterSphere;
        _onExit = OnExitSphere;
        OxygenHandler.OnEnterSphere += _onEnter;
        OxygenHandler.OnExitSphere += _onExit;
    }

    public override void OnEnable() => inSphere = OxygenHandler.PlayerInSphere;

    public override void OnDestroy()
    {
        OxygenHandler.OnEnterSphere -= _onEnter;
        OxygenHandler.OnExitSphere -= _onExit;
    }

    public override void Start()
    {
        currentWeapon.weaponType = defaultWeaponType;
        if (navMeshAgent != null)
            navMeshAgent.stoppingDistance = currentWeapon.isRanged ? currentWeapon.range * 0.5f : currentWeapon.range;
    }

    public void OnEnterSphere()
    {
        inSphere = true;
        animator.ShootAnimStop();
    }

    public void OnExitSphere() => inSphere = false;

    public void EquipWeapon(Weapon newWeapon)
    {
        currentWeapon = newWeapon;
        defaultWeaponType = newWeapon.weaponType;
        if (navMeshAgent != null) navMeshAgent.stoppingDistance = newWeapon.range * 0.5f;
        if (isPlayer) animator.SetType(newWeapon);
    }

    public override void Update()
    {
        var self = transform;
        hitCount = Physics.OverlapSphereNonAlloc(self.position, currentWeapon.range, hitColliders, layerMask);
        // A full buffer may have left colliders out, the nearest among them: grow it and search again.
        while (hitCount == hitColliders.Length)
        {
            hitColliders = new Collider[hitColliders.Length * 2];
            hitCount = Physics.OverlapSphereNonAlloc(self.position, currentWeapon.range, hitColliders, layerMask);
        }
        int n = hitCount;

        if (isPlayer)
        {
            if (n == 0)
            {
                closestEnemy = null;
                closestDistance = -1f;
                animator.ShootAnimStop();
                SetCanRotate(true);
            }
            else
            {
                if (n == 1) closestEnemy = hitColliders[0].gameObject;
                else ChooseNearest(n);

                SetCanRotate(false);
                Attack();
                firstTime = false;
                var to = closestEnemy.transform.position - self.position;
                var look = QuaternionEx.LookRotation(to, Vector3.UnitY);
                self.rotation = Quaternion.Slerp(self.rotation, look, Mathf.Clamp01(Time.deltaTime * 10f));
            }
        }
        else if (n >= 1)
        {
            closestEnemy = hitColliders[0].gameObject;
            Attack();
        }
        else closestEnemy = null;

        if (!canAttack)
        {
            elapsedTime += Time.deltaTime;
            if (elapsedTime > currentWeapon.fireRate) canAttack = true;
        }
    }

    // The first candidate is always taken; after it, one at most as far wins, so of equally near ones the later in
    // the query's order (the later created collider) is the target.
    private void ChooseNearest(int n)
    {
        var own = transform.position;
        for (int i = 0; i < n; i++)
        {
            var candidate = hitColliders[i].gameObject;
            float d = Vector3.Distance(own, candidate.transform.position);
            if (closestDistance == -1f) closestDistance = d;
            if (d <= closestDistance || !firstTime)
            {
                closestEnemy = candidate;
                closestDistance = d;
                firstTime = true;
            }
        }
    }

    private static void SetCanRotate(bool value)
    {
        var move = PlayerScript.Instance;
        if (move != null) move.canRotate = value;
    }

    public void Attack()
    {
        if (!canAttack || inSphere) return;
        elapsedTime = 0f;
        canAttack = false;
        if (currentWeapon.isRanged) animator.ShootAnim();
        else animator.MeleeAnim();
    }

    /// <summary>Fires one projectile at the current target (called by the shot frame of an attack clip).</summary>
    public void SpawnBullet()
    {
        if (closestEnemy == null) return;
        if (isPlayer) PlayHaptic();
        BulletManager.instance.SpawnBullet(currentWeapon.bulletPrefab, bulletSpawn.position, currentWeapon.damage, closestEnemy.transform, isPlayer);
        for (int i = 0; i < muzzleFlash.Count; i++) muzzleFlash[i].Play();
    }

    public void PlayHaptic()
    {
        if (isPlayer) SA.PlayHaptic(SA.HapticTypes.LightImpact);
    }

    public float GetDamage() => currentWeapon.damage + extraDamage;

    public void SetExtraDamage(int dmg) => extraDamage = dmg;

    public void GetBulletSpawn(Transform bulletSpawnPos) => bulletSpawn = bulletSpawnPos;
}
