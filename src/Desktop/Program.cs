using Platform;

namespace Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        StartSteps.Mark("main");
        // The save-file commands share the executable but not the game loop.
        if (args.Length > 0 && args[0] == "save") return SaveCommand.Run(args, Console.OpenStandardInput(), Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == "balance") return BalanceCommand.Run(args, Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == "soak") return SoakCommand.Run(args, Console.Out, Console.Error);
        // A helper that fills the driver's shader cache for the game that started it (not for players).
        if (args.Length > 0 && args[0] == ShaderCacheWarmer.Option) return ShaderCacheWarmer.RunSlice(args);

        var options = CommandLine.Parse(args, DemoScenes.All.Keys.ToArray(), out string error);
        if (options == null)
        {
            Console.Error.WriteLine("lifespheres: " + error);
            Console.Error.Write(CommandLine.Usage);
            return 2;
        }
        StartSteps.Mark("parsed");
        // Before any other thread exists: the driver's options are set in the C library's environment.
        bool software = !options.Headless && WindowRunner.LikelySoftwareRenderer();
        if (software) DriverOptions.ForSoftwareRenderer();
        if (!options.Headless) ComposeCache.Prepare();
        // The first thread: what the last start compiled is compiled again ahead of this one's calls.
        if (!options.Headless) StartProfile.Begin();
        // While the window opens and the loading screen shows, the code of the first scenes compiles alongside.
        CodeWarmer.Start();
        if (!options.Headless) Display.BeginCheck();
        StartSteps.Mark("threads begun");
        if (!ReplaySession.TryPrepare(options, Console.Error, out var replay)) return 2;
        // Warnings and errors of the engine log reach the terminal; information stays in the log.
        Platform.Debug.Sink = entry =>
        {
            if (entry.Level != Platform.LogLevel.Info) Console.Error.WriteLine(entry.Level.ToString().ToLowerInvariant() + ": " + entry.Text);
        };
        try
        {
            // Everything that can be checked before the first frame is: a run must not fail only at its end, nor
            // open a window it cannot use.
            if (options.ShotsDirectory != null) Directory.CreateDirectory(options.ShotsDirectory);
            else if (options.Screenshot != null) ScreenshotFile.Check(options.Screenshot);
            if (options.Headless)
            {
                string dataDir = options.DataDir ?? DataDirectory.Default();
                DataDirectory.Prepare(dataDir);
                DataDirectory.Claim(dataDir);
            }
            // A window's boot makes and claims the data directory on its own thread (the game's start does so
            // anyway) while this one opens the window; one it cannot use ends the run with the same message.
            StartSteps.Mark("data dir");
            if (!options.Headless && !Display.IsUsable(out string why))
                return Fatal("no display to open a window on (" + why + "); run with --headless, or give the window a virtual screen: xvfb-run -a lifespheres ...");
            StartSteps.Mark("display");
            return options.Headless ? HeadlessRunner.Run(options, replay) : WindowRunner.Run(options, replay, software);
        }
        catch (ContentException e)
        {
            return Fatal(e.Message);
        }
        catch (Exception e) when (e is DataDirectoryException or ScreenshotFile.Unusable)
        {
            return Fatal(e.Message);
        }
        catch (Exception e)
        {
            if (options.Verbose) Console.Error.WriteLine("lifespheres: " + e);
            else Console.Error.WriteLine("lifespheres: " + e.Message + " (--verbose shows the details)");
            return 1;
        }
    }

    private static int Fatal(string message)
    {
        Console.Error.WriteLine("lifespheres: " + message);
        return 1;
    }

    internal static HostOptions HostOptionsFrom(CommandLine o, int width, int height, ReplayFile replay) => new()
    {
        DataDir = o.DataDir,
        Seed = o.Seed,
        Width = width,
        Height = height,
        Autoplay = o.Autoplay,
        AutoplayLevels = o.Levels ?? 0,
        Busy = o.Busy,
        SceneChanges = o.SceneChanges,
        Demo = o.Demo,
        Replay = replay,
        RecordTo = ReplaySession.OpenRecording(o),
        Online = !o.Offline,
        // The windowed game asks the machine; headless runs are the same everywhere.
        ProbeNetwork = !o.Headless,
    };
}
