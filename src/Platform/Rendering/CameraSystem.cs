namespace Platform;

/// <summary>Blends the virtual camera rigs into the real cameras after everything else has moved.</summary>
internal sealed class CameraSystem : EngineSystem
{
    public static readonly CameraSystem Instance = new();

    internal override void Reset() => Camera.ResetAll();
}
