namespace Platform;

/// <summary>Steps the 3D physics world inside each fixed step and dispatches its contacts.</summary>
internal sealed class PhysicsSystem : EngineSystem
{
    public static readonly PhysicsSystem Instance = new();

    internal override void Reset() { }
}
