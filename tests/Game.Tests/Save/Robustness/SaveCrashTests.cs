/*
 * Runs the save soak program as a separate process, kills it after a short random delay and checks
 * that the file it leaves behind loads as one whole record. The rounds share one directory, so a
 * later kill also meets the save of an earlier round. The order within a round matters: wait for
 * the ready line, kill, count temporary files, remove them, and only then load and let
 * SoakRecord.Check compare the fields with the record's number.
 */
using System.Diagnostics;
using StandardAssets;

namespace Game.Tests.Save.Robustness;

public class SaveCrashTests
{
    private const int Kills = 20;

    /// <summary>SaveSoak.dll: beside the tests when everything was built into one directory, else in its own bin.</summary>
    private static string SoakDll()
    {
        var testDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // With the tests in T/Game.Tests/bin/Debug/F, framework is F, configuration is Debug, and
        // testsRoot, four parents up, is T.
        string framework = testDir.Name, configuration = testDir.Parent!.Name;
        string testsRoot = testDir.Parent.Parent!.Parent!.Parent!.FullName;
        string[] candidates =
        [
            Path.Combine(testDir.FullName, "SaveSoak.dll"),
            Path.Combine(testsRoot, "SaveSoak", "bin", configuration, framework, "SaveSoak.dll"),
        ];
        return candidates.FirstOrDefault(File.Exists)
            ?? throw new FileNotFoundException("SaveSoak.dll not built; looked at " + string.Join(", ", candidates));
    }

    [Fact]
    public async Task Load_AlwaysFindsAWholeRecord_WhenTheSavingProcessIsKilledAtRandomMoments()
    {
        string dll = SoakDll();
        using var dir = new TempDir();
        string path = dir.File("save.data");
        int seed = Environment.TickCount;
        var random = new System.Random(seed);
        int interrupted = 0;

        for (int round = 0; round < Kills; round++)
        {
            using var process = Process.Start(new ProcessStartInfo("dotnet", [dll, path])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            try
            {
                // Waiting for this line makes the delay count from the start of saving, not from
                // the start of the runtime; null means the output closed first.
                string ready = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
                if (ready != SoakRecord.ReadyLine)
                    Assert.Fail($"soak process said {ready ?? "nothing"}: {await process.StandardError.ReadToEndAsync()}");
                await Task.Delay(random.Next(0, 30));
            }
            finally
            {
                process.Kill();
                // Kill does not wait for the process to end, and a writer still alive could change
                // the directory while it is examined.
                process.WaitForExit();
            }
            if (Directory.EnumerateFiles(dir.Path, "save.data.*.tmp").Any())
                interrupted++;
            SaveFile.RemoveLeftovers(path); // as the next start does
            Assert.Empty(Directory.EnumerateFiles(dir.Path, "*.tmp"));

            SaveLoadResult result = SaveFile.Load(path);

            Assert.True(result.Status == SaveLoadStatus.Loaded, $"kill {round} (seed {seed}): {result.Status}: {result.Message}");
            Assert.Null(SoakRecord.Check(result.Data));
        }
        // Proof the kills hit the write itself, not only the time between saves.
        Assert.True(interrupted > 0, $"no kill out of {Kills} landed inside a write (seed {seed})");
    }
}
