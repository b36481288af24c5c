namespace Platform;

/// <summary>
/// Moves the virtual camera rigs and blends them into the real cameras at the end of each frame, after
/// LateUpdate, destroys and scene loads, so the rigs follow where everything ended up this frame. Also owns the
/// process-wide rendering state (renderers, lights, scene settings) and clears it on reset.
/// </summary>
internal sealed class CameraSystem : EngineSystem
{
    public static readonly CameraSystem Instance = new();

    protected override void EndOfFrame() => CameraBrain.StepAll(Time.deltaTime, Time.unscaledDeltaTime);

    internal override void Reset()
    {
        Camera.ResetAll();
        VirtualCamera.ResetAll();
        CameraBrain.ResetAll();
        Renderer.ResetAll();
        Light.ResetAll();
        RenderSettings.Reset();
    }
}
