/// <summary>
/// Marks a trigger as highlighted while anything is inside it (the renderer of its object shows the mark as a
/// colour).
/// </summary>
public sealed class TriggerHighlight : MonoBehaviour
{
    public bool highlighted;

    /// <summary>How many colliders are inside now.</summary>
    public int inside;

    public override void OnTriggerEnter(Collider other)
    {
        inside++;
        highlighted = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        inside = Math.Max(0, inside - 1);
        highlighted = inside > 0;
    }

    public override void OnDisable()
    {
        inside = 0;
        highlighted = false;
    }
}
