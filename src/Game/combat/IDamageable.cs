/// <summary>What hits and heals talk to: the health of the player or of a creature.</summary>
public interface IDamageable
{
    void TakeDamage(float amount);
    void Heal(float amount);
    void SetMaxHealth(float maxHealth);
    void RestoreHealth();
}
