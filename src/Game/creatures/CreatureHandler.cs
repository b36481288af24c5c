/// <summary>On every creature: applies its record's speed and health, and the bonuses of the level it is given.</summary>
public class CreatureHandler : Behaviour
{
    public Creature creature;

    /// <summary>Height of the creature's pivot above the ground it stands on (template data): the pool places the
    /// creature that high over the spawn point, and its agent keeps it there.</summary>
    public float hoverHeight = 1f;

    private NavMeshAgent agent;
    private DamageHandler damageHandler;

    public override void Awake() => Take();

    private void Take()
    {
        agent ??= GetComponent<NavMeshAgent>();
        damageHandler ??= GetComponent<DamageHandler>();
    }

    public override void OnEnable()
    {
        Take();
        if (agent != null) agent.speed = creature.moveSpeed;
        var mover = GetComponent<PlayerScript>();
        if (mover != null) mover.moveSpeed = creature.moveSpeed;
        damageHandler.SetMaxHealth(creature.maxHealth);
    }

    /// <summary>Gives the creature a level: <paramref name="hp"/> extra health, <paramref name="damage"/> extra
    /// melee damage, the level label, the living look and its full size again.</summary>
    public void ResetEnemy(int hp, int damage, int level)
    {
        Take();
        damageHandler.SetExtraHp(hp, level);
        damageHandler.SetMaxHealth(creature.maxHealth);
        var weapons = GetComponent<WeaponController>();
        if (weapons != null) weapons.extraDamage = damage;
        transform.localScale = Vector3.One;
    }
}
