using Desktop;

/// <summary>The windowed step: the last frame's real length, with the window's opening and stalls kept out.</summary>
public sealed class FrameClockTests
{
    [Fact]
    public void The_first_frame_is_ordinary_and_a_stall_is_clamped()
    {
        var clock = new FrameClock();
        Assert.Equal(FrameClock.Nominal, clock.Next(0.5f)); // what the first frame follows is the window's opening
        Assert.Equal(0.02f, clock.Next(0.02f));
        Assert.Equal(FrameClock.MaxFrameSeconds, clock.Next(0.4f)); // a stall is clamped, not ignored
        Assert.Equal(0.03f, clock.Next(0.03f));
        Assert.Equal(0f, clock.Next(-1f));
    }
}
