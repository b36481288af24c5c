namespace Desktop;

/// <summary>
/// <c>balance [--levels N] [--seed S]</c>: the autoplay bot plays the first N levels headless from a fresh save
/// and prints what each level cost it. Exit 0 when every level was won, 1 when one was not, 2 on bad usage.
/// </summary>
internal static class BalanceCommand
{
    private static readonly string[] Known = { "--levels", "--seed" };

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var t = ToolArgs.Parse(args, 1, Known, out string error);
        int levels = 3, seed = 1;
        if (t == null || !t.Int("--levels", 3, 1, out levels, out error) || !t.Int("--seed", 1, int.MinValue, out seed, out error))
        {
            stderr.WriteLine("lifespheres: " + error);
            stderr.Write(CommandLine.Usage);
            return 2;
        }
        stdout.WriteLine("balance: " + levels + " level(s), seed " + seed + ", fresh save, headless");
        var figures = BalanceRun.Play(levels, seed, l => stdout.WriteLine(BalanceRun.Row(l)));
        stdout.WriteLine();
        stdout.Write(BalanceRun.Table(figures));
        return figures.Count == levels && figures.All(f => f.Won) ? 0 : 1;
    }
}
