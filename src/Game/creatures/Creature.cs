/// <summary>A creature kind's record: a shared data asset read by the pool, the spawner and the creature itself.</summary>
public class Creature
{
    /// <summary>Display name; nothing in the game's rules reads it.</summary>
    public string creatureName;

    /// <summary>The creature template the pool instantiates.</summary>
    public Prefab modelPrefab;

    /// <summary>Base maximum health; the level bonus is added on top.</summary>
    public int maxHealth;

    /// <summary>Speed of the creature's navigation agent, metres per second.</summary>
    public float moveSpeed;

    public CreatureType enemyType;

    /// <summary>Gold dropped at death per level of the creature.</summary>
    public int goldDrop;
}
