namespace Desktop;

/// <summary>
/// The time step each windowed frame advances the game by: the real duration of the last frame, clamped, so a
/// stall (a window dragged, a machine busy) is not played back as a burst of game time. The first frame steps as
/// an ordinary one: what it follows is the window's opening, not play. The frames after a scene change are held
/// by the engine itself (<see cref="Platform.Engine.settlingFrames"/>), which also keeps replays exact.
/// </summary>
internal sealed class FrameClock
{
    public const float Nominal = 1f / 60f;
    public const float MaxFrameSeconds = 0.1f;

    private bool _first = true;

    /// <summary>The step for this frame, given the real duration of the last one.</summary>
    public float Next(float lastFrameSeconds)
    {
        if (_first)
        {
            _first = false;
            return Nominal;
        }
        return Math.Clamp(lastFrameSeconds, 0f, MaxFrameSeconds);
    }
}
