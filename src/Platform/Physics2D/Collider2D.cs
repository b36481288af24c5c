namespace Platform;

/// <summary>Base of the 2D colliders used between UI elements.</summary>
public abstract class Collider2D : Behaviour
{
    public bool isTrigger;
}
