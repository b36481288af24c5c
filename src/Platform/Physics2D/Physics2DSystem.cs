namespace Platform;

/// <summary>Finds 2D trigger contacts between UI elements in each fixed step.</summary>
internal sealed class Physics2DSystem : EngineSystem
{
    public static readonly Physics2DSystem Instance = new();

    internal override void Reset() { }
}
