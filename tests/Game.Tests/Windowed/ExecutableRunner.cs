using System.Diagnostics;

namespace Game.Tests.Windowed;

/// <summary>Runs the built executable (lifespheres.dll beside the test assembly) as a child process.</summary>
internal static class ExecutableRunner
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr, bool TimedOut);

    public static string ExecutablePath => Path.Combine(AppContext.BaseDirectory, "lifespheres.dll");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Where screenshots go: TestResults/screenshots under the repository root, else beside the tests.</summary>
    public static string ScreenshotDirectory
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "LifeSpheres.slnx"))) dir = dir.Parent;
            var root = dir?.FullName ?? AppContext.BaseDirectory;
            var shots = Path.Combine(root, "TestResults", "screenshots");
            Directory.CreateDirectory(shots);
            return shots;
        }
    }

    public static Result Run(TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(ExecutablePath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return new Result(-1, stdout.Result, stderr.Result, true);
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result, false);
    }
}
