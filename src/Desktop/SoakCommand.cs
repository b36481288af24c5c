namespace Desktop;

/// <summary>
/// <c>soak [--minutes M] [--seed S] [--replay-dir DIR]</c>: an hour (by default) of game time played headless by
/// the bot with random steering, checked for exceptions, growing pools and memory, and unloadable saves. Exit 0
/// when it passed; 1 when it failed, with its replay kept in DIR (the current directory by default); 2 on bad usage.
/// </summary>
internal static class SoakCommand
{
    private static readonly string[] Known = { "--minutes", "--seed", "--replay-dir" };

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var t = ToolArgs.Parse(args, 1, Known, out string error);
        int minutes = 60, seed = 1;
        if (t == null || !t.Int("--minutes", 60, 1, out minutes, out error) || !t.Int("--seed", 1, int.MinValue, out seed, out error))
        {
            stderr.WriteLine("lifespheres: " + error);
            stderr.Write(CommandLine.Usage);
            return 2;
        }
        var dir = t.Values.TryGetValue("--replay-dir", out var d) ? d : ".";
        Directory.CreateDirectory(dir);
        var replay = Path.GetFullPath(Path.Combine(dir, "soak-seed" + seed + ".replay"));
        var soak = new SoakRun { Minutes = minutes, Seed = seed, ReplayPath = replay, Progress = stdout.WriteLine };
        var clock = System.Diagnostics.Stopwatch.StartNew();
        soak.Play();
        stdout.WriteLine(soak.Summary());
        stdout.WriteLine("wall time " + clock.Elapsed.TotalSeconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " s");
        if (soak.Passed) return 0;
        stdout.WriteLine("replay of the failing run: " + replay + " (lifespheres --headless --replay FILE)");
        return 1;
    }
}
