/*
 * Launches the executable with XDG_CACHE_HOME pointed at a fresh TestDataDir, then inspects what
 * the run left there. A windowed run must finish with exit code 0, no error output and a changed
 * record; a headless one must leave the directory empty.
 */
using Desktop;

namespace Game.Tests.Windowed;

/// <summary>The record of what a windowed start compiled: kept in the cache directory, never in the way of a start.</summary>
public sealed class StartProfileWindowedTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [SkippableTheory]
    [InlineData(null)]
    [InlineData("not a record of anything")]
    public void AWindowedStart_WritesItsRecord_WhateverTheCacheHeldBefore(string before)
    {
        Skip.IfNot(ExecutableRunner.HasDisplay, "no DISPLAY: windowed tests need a screen (run under xvfb-run)");
        using var cache = new TestDataDir("cache");
        string record = Path.Combine(cache.Path, "lifespheres", StartProfile.FileName);
        // With null even the lifespheres directory is missing, so the executable has to create it;
        // otherwise the planted text must not stop the start.
        if (before != null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(record)!);
            File.WriteAllText(record, before);
        }

        var run = ExecutableRunner.Run(Timeout, new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache.Path }, "--frames", "30", "--window", "540x960");

        Assert.False(run.TimedOut, "the executable did not finish in time");
        Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + "\n" + run.StdErr);
        Assert.Empty(run.StdErr);
        Assert.True(File.Exists(record), "no record written");
        // For null this adds nothing to the existence check, since ReadAllText returns a string;
        // for planted text it proves a rewrite.
        Assert.NotEqual(before, File.ReadAllText(record));
    }

    [Fact]
    public void AHeadlessRun_LeavesTheCacheAlone()
    {
        using var cache = new TestDataDir("cache");

        var run = ExecutableRunner.Run(Timeout, new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache.Path }, "--headless", "--frames", "30");

        Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + "\n" + run.StdErr);
        // Directories count as entries too, so even an empty lifespheres directory would fail
        // here.
        Assert.Empty(Directory.EnumerateFileSystemEntries(cache.Path));
    }
}
