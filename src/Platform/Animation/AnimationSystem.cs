namespace Platform;

/// <summary>Advances animators each frame and fires their animation events.</summary>
internal sealed class AnimationSystem : EngineSystem
{
    public static readonly AnimationSystem Instance = new();

    internal override void Reset() { }
}
