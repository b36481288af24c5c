/// <summary>Once the player touches this ground, its material turns see-through by a set amount; it stays so.</summary>
public class GroundControlCollision : Behaviour
{
    public Renderer groundRenderer;
    public float seeThroughAmount = 0.5f;

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject == null || !collision.gameObject.CompareTag("Player")) return;
        if (groundRenderer != null) groundRenderer.material.SetFloat(Material.SeeThroughAmountId, seeThroughAmount);
    }
}
