namespace Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // The save-file commands share the executable but not the game loop.
        if (args.Length > 0 && args[0] == "save") return SaveCommand.Run(args, Console.In, Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == "balance") return BalanceCommand.Run(args, Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == "soak") return SoakCommand.Run(args, Console.Out, Console.Error);

        var options = CommandLine.Parse(args, DemoScenes.All.Keys.ToArray(), out string error);
        if (options == null)
        {
            Console.Error.WriteLine("lifespheres: " + error);
            Console.Error.Write(CommandLine.Usage);
            return 2;
        }
        if (!ReplaySession.TryPrepare(options, Console.Error, out var replay)) return 2;
        // Warnings and errors of the engine log reach the terminal; information stays in the log.
        Platform.Debug.Sink = entry =>
        {
            if (entry.Level != Platform.LogLevel.Info) Console.Error.WriteLine(entry.Level.ToString().ToLowerInvariant() + ": " + entry.Text);
        };
        try
        {
            return options.Headless ? HeadlessRunner.Run(options, replay) : WindowRunner.Run(options, replay);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("lifespheres: " + e);
            return 1;
        }
    }

    internal static HostOptions HostOptionsFrom(CommandLine o, int width, int height, ReplayFile replay) => new()
    {
        DataDir = o.DataDir,
        Seed = o.Seed,
        Width = width,
        Height = height,
        Autoplay = o.Autoplay,
        AutoplayLevels = o.Levels ?? 0,
        Demo = o.Demo,
        Replay = replay,
        RecordTo = ReplaySession.OpenRecording(o),
    };
}
