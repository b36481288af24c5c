namespace Platform;

/// <summary>Routes pointer events to UI elements each frame.</summary>
internal sealed class UISystem : EngineSystem
{
    public static readonly UISystem Instance = new();

    internal override void Reset() { }
}
