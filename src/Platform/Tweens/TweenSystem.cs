namespace Platform;

/// <summary>Advances running tweens each frame.</summary>
internal sealed class TweenSystem : EngineSystem
{
    public static readonly TweenSystem Instance = new();

    internal override void Reset() { }
}
