/*
 * Runs the built game and its shader cache helpers as separate processes and watches them from
 * outside. Start gives each process the test's own directories through its environment, and
 * Helpers later finds the helpers by that same cache path in /proc. Two tests start a helper
 * directly and check its output and files; the third starts a game, ends it in one of two ways and
 * polls with Eventually until no helper is left.
 */
using System.Diagnostics;
using Desktop;

namespace Game.Tests.Windowed;

/// <summary>
/// The shader cache's helper processes for real: a helper fills a fresh cache with its share and touches no data
/// directory; a game on a fresh cache starts them and leaves none behind, whether it quits or is killed. Every
/// process gets a cache, a home and a data directory of its own.
/// </summary>
[Collection("Engine")]
public sealed class ShaderCacheHelperWindowedTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case begins with an empty cache.
    /// </summary>
    private readonly TestDataDir _cache = new("shader-cache"), _home = new("shader-home"), _data = new("shader-data");

    /// <summary>
    /// Leftover helpers are killed first, since one still running could write into the directories
    /// being deleted.
    /// </summary>
    public void Dispose()
    {
        foreach (var p in Helpers()) p.Kill();
        _cache.Dispose();
        _home.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Standard input is a pipe held by the test: while it stays open, a helper sees its game as
    /// alive. Both outputs are pipes too, so callers must keep reading them or a full one blocks
    /// the child.
    /// </summary>
    private Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _home.Path,
        };
        psi.ArgumentList.Add(ExecutableRunner.ExecutablePath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = _home.Path;
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(_home.Path, "data");
        psi.Environment["DOTNET_CLI_HOME"] = _home.Path;
        psi.Environment["MESA_SHADER_CACHE_DIR"] = _cache.Path;
        // The child inherits the test run's environment, where either variable could switch the
        // cache off and leave nothing to check.
        psi.Environment.Remove("MESA_SHADER_CACHE_DISABLE");
        psi.Environment.Remove("MESA_GLSL_CACHE_DISABLE");
        return Process.Start(psi)!;
    }

    /// <summary>The helper processes working for this test's cache.</summary>
    private List<Process> Helpers()
    {
        var found = new List<Process>();
        // Entries in environ end with a zero byte; matching it too keeps a path ending in "a1"
        // from also matching one ending in "a12".
        string mark = "MESA_SHADER_CACHE_DIR=" + _cache.Path + "\0";
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            // Only numeric names in /proc are processes.
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                if (!File.ReadAllText(Path.Combine(dir, "cmdline")).Contains(ShaderCacheWarmer.Option)) continue;
                if (!File.ReadAllText(Path.Combine(dir, "environ")).Contains(mark)) continue;
                // Throws ArgumentException when the process ended after its files were read, which
                // the catch below treats as not found.
                found.Add(Process.GetProcessById(pid));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                // Gone meanwhile, or not ours.
            }
        }
        return found;
    }

    /// <summary>
    /// Checks about ten times a second and once more after the last pause. The time the condition
    /// itself takes comes on top of the given seconds.
    /// </summary>
    private static bool Eventually(Func<bool> condition, int seconds)
    {
        for (int i = 0; i < seconds * 10; i++)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return condition();
    }

    [SkippableFact]
    public void A_helper_fills_a_fresh_cache_with_its_share_and_touches_no_data()
    {
        Skip.IfNot(ExecutableRunner.HasDisplay, "no DISPLAY: windowed tests need a screen (run under xvfb-run)");
        using var helper = Start(ShaderCacheWarmer.Option, "0/3", "--msaa", "off");
        // Both pipes are read while the helper runs, before the wait, so that neither fills and
        // stalls it.
        var stdout = helper.StandardOutput.ReadToEndAsync();
        var stderr = helper.StandardError.ReadToEndAsync();
        Assert.True(helper.WaitForExit(TimeSpan.FromSeconds(120)), "the helper did not finish");
        Assert.True(helper.ExitCode == 0, "exit " + helper.ExitCode + ": " + stderr.Result);

        var table = SceneRenderer.BuildWarmUps();
        // The same split as the "0/3" passed above: the first of three shares. An item may occur
        // in several steps of the plan but must be reported once, as only the expected side is
        // made distinct. Both sides are sorted, so the order of warming is free.
        var share = ShaderCacheWarmer.Plan(table, 3)[0].Select(s => s.Item).Distinct().OrderBy(i => i);
        var reported = stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("warmed ", StringComparison.Ordinal))
            .Select(l => int.Parse(l["warmed ".Length..])).OrderBy(i => i);
        Assert.Equal(share, reported);
        Assert.NotEmpty(Directory.GetFiles(_cache.Path, "*", SearchOption.AllDirectories));
        // Start only names this directory in XDG_DATA_HOME and never creates it, so its existence
        // would mean the helper did.
        Assert.False(Directory.Exists(Path.Combine(_home.Path, "data")), "the helper made a data directory");
        Assert.Empty(Directory.GetFileSystemEntries(_data.Path));
    }

    [SkippableFact]
    public void A_helper_whose_game_is_gone_ends_before_drawing()
    {
        Skip.IfNot(ExecutableRunner.HasDisplay, "no DISPLAY: windowed tests need a screen (run under xvfb-run)");
        using var helper = Start(ShaderCacheWarmer.Option, "0/1");
        var stdout = helper.StandardOutput.ReadToEndAsync();
        // The game's end of the helper's standard input closes, as it does when the game ends however it ends.
        helper.StandardInput.Close();
        Assert.True(helper.WaitForExit(TimeSpan.FromSeconds(60)), "the helper did not end");
        // The helper may start up and even print, but must not report a single item as warmed.
        Assert.DoesNotContain("warmed", stdout.Result);
    }

    public static TheoryData<string> Endings => new() { "quits", "is killed" };

    [SkippableTheory]
    [MemberData(nameof(Endings))]
    public void A_game_on_a_fresh_cache_starts_helpers_and_none_outlives_it(string ending)
    {
        Skip.IfNot(ExecutableRunner.HasDisplay, "no DISPLAY: windowed tests need a screen (run under xvfb-run)");
        bool quits = ending == "quits";
        // Three frames let the game quit by itself; 100000 keep it running until the test kills
        // it.
        using var game = Start("--data-dir", _data.Path, "--window", "540x960", "--stats", "--frames", quits ? "3" : "100000");
        var stdout = game.StandardOutput.ReadToEndAsync();
        // Read only to keep the pipe empty; the text is not used.
        _ = game.StandardError.ReadToEndAsync();
        if (quits)
        {
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)), "the game did not quit");
            Assert.Matches(@"shader cache: [1-8] helper processes \(no shader cache yet\)", stdout.Result);
        }
        else
        {
            // Without a helper seen alive first, the final check would pass even if none had ever
            // started.
            Assert.True(Eventually(() => Helpers().Count > 0, 60), "no helper started");
            // Not its process tree: the game alone, as a crash would end it.
            game.Kill(entireProcessTree: false);
            game.WaitForExit();
        }
        // Helpers are matched by environment, not by parent, so they are still found once the game
        // is gone. They get up to 20 seconds to notice and end.
        Assert.True(Eventually(() => Helpers().Count == 0, 20), "helpers outlived the game");
    }
}
