namespace Platform;

/// <summary>Base of the 3D colliders. Triggers report overlaps; solids also block character movers.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
}

/// <summary>What a collision callback receives: the other collider and its object.</summary>
public sealed class Collision
{
    public Collider collider { get; internal set; }
    public GameObject gameObject => collider?.gameObject;
    public Transform transform => collider?.transform;
}
