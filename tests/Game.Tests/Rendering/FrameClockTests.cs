using Desktop;

/// <summary>The windowed step after a scene change: a load's long frames are not played as game time.</summary>
public sealed class FrameClockTests
{
    [Fact]
    public void The_two_frames_after_a_scene_change_step_as_ordinary_frames()
    {
        var clock = new FrameClock();
        object menu = new(), game = new();
        Assert.Equal(FrameClock.Nominal, clock.Next(0.5f)); // the first frame
        clock.See(menu);
        Assert.Equal(0.02f, clock.Next(0.02f));
        clock.See(menu);
        Assert.Equal(FrameClock.MaxFrameSeconds, clock.Next(0.4f)); // an ordinary hitch is clamped, not ignored
        clock.See(game);
        Assert.Equal(FrameClock.Nominal, clock.Next(0.3f)); // after the frame that built the scene
        clock.See(game);
        Assert.Equal(FrameClock.Nominal, clock.Next(0.25f)); // after the frame that started it
        clock.See(game);
        Assert.Equal(0.03f, clock.Next(0.03f));
    }
}
