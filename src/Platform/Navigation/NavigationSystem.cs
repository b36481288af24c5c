namespace Platform;

/// <summary>Moves navigation agents each frame.</summary>
internal sealed class NavigationSystem : EngineSystem
{
    public static readonly NavigationSystem Instance = new();

    internal override void Reset() { }
}
