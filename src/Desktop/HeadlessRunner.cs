using System.Diagnostics;
using Platform;

namespace Desktop;

/// <summary>The frame loop without a window: fixed 1/60 s frames as fast as they compute.</summary>
internal static class HeadlessRunner
{
    public static int Run(CommandLine o, ReplayFile replay)
    {
        var stats = o.Stats ? new FrameStats(o.Frames ?? 4096) : null;
        FrameProfile.Enabled = stats != null;
        var host = GameHost.Start(Program.HostOptionsFrom(o, 720, 1280, replay));
        int frame = 0;
        var sw = new Stopwatch();
        // Headless frames follow each other far faster than the code of a scene compiles alongside: the run waits
        // for it once, before its first frame, instead of compiling it inside the frames that build scenes.
        CodeWarmer.Wait(TimeSpan.FromSeconds(20));
        try
        {
            while ((o.Frames == null || frame < o.Frames) && !Application.QuitRequested && !host.ReplayFinished)
            {
                sw.Restart();
                host.Step(1, o.FrameTime ?? 1f / 60f);
                double ms = sw.Elapsed.TotalMilliseconds;
                stats?.Add(ms, 0);
                stats?.AddFrame(ms);
                stats?.SeeFrame(ms);
                stats?.SeeProfile(ms, ms, 0, SceneManager.GetActiveScene());
                frame++;
            }
        }
        finally
        {
            host.Dispose();
        }
        stats?.Print(Console.Out, frame, "headless");
        stats?.PrintSlowest(Console.Out);
        return replay != null ? ReplaySession.Verdict(host, replay, Console.Out) : 0;
    }
}
