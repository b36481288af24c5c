using System.Diagnostics;

namespace Game.Tests.Save;

/// <summary>Files of the kinds a hostile or careless user can put where the save file goes.</summary>
internal static class UnixTestFiles
{
    public static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "mkfifo failed");
    }
}
