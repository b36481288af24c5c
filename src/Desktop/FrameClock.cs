namespace Desktop;

/// <summary>
/// The time step each windowed frame advances the game by: the real duration of the last frame, clamped. The frame
/// that builds a scene and the one that starts it are long by their work, not by play, so the two frames after a
/// scene change step as ordinary frames instead of running a burst of catch-up physics steps on top of them.
/// </summary>
internal sealed class FrameClock
{
    public const float Nominal = 1f / 60f;
    public const float MaxFrameSeconds = 0.1f;

    private object _scene;
    private int _settling;
    private bool _first = true;

    /// <summary>The step for this frame, given the real duration of the last one.</summary>
    public float Next(float lastFrameSeconds)
    {
        if (_first || _settling > 0)
        {
            _first = false;
            if (_settling > 0) _settling--;
            return Nominal;
        }
        return Math.Clamp(lastFrameSeconds, 0f, MaxFrameSeconds);
    }

    /// <summary>Told the active scene after each step; a new one makes the next two frames ordinary.</summary>
    public void See(object scene)
    {
        if (ReferenceEquals(scene, _scene)) return;
        if (_scene != null) _settling = 2;
        _scene = scene;
    }
}
