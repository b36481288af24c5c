using System.Diagnostics;

namespace Game.Tests.Windowed;

/// <summary>
/// Runs the built executable (lifespheres.dll beside the test assembly) as a child process. Every child gets a
/// data directory and a home of its own, removed when it ends, so no run can touch the player's files or another
/// run's; windowed runs advance a fixed 1/60 s a frame, so what they show does not depend on the machine's speed.
/// </summary>
internal static class ExecutableRunner
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr, bool TimedOut);

    public const string FrameTime = "0.0166667";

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

    private static readonly Lazy<string> SharedShaderCache = new(() =>
    {
        var dir = new TestDataDir("shader-cache");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => dir.Dispose();
        return dir.Path;
    });

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    /// <summary>Runs with <paramref name="environment"/> changes (a null value removes the variable).</summary>
    public static Result Run(TimeSpan timeout, IDictionary<string, string> environment, params string[] args) =>
        RunBuild(timeout, environment, null, args);

    /// <summary>Runs the executable at <paramref name="executable"/> (a copy of the build), or the built one when null.</summary>
    public static Result RunBuild(TimeSpan timeout, IDictionary<string, string> environment, string executable, params string[] args)
    {
        using var child = Start(environment, executable, args);
        return child.Wait(timeout);
    }

    /// <summary>Starts the executable without waiting; dispose the result to stop it and remove its directories.</summary>
    public static Child Start(IDictionary<string, string> environment, string executable, params string[] args)
    {
        var home = new TestDataDir("child-home");
        var full = new List<string>(args);
        bool saveCommand = args.Length > 0 && args[0] == "save";
        TestDataDir data = null;
        if (!saveCommand && !args.Contains("--data-dir"))
        {
            data = new TestDataDir("child-data");
            full.Add("--data-dir");
            full.Add(data.Path);
        }
        if (!saveCommand && !args.Contains("--headless") && !args.Contains("--frame-time"))
        {
            full.Add("--frame-time");
            full.Add(FrameTime);
        }
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = home.Path,
        };
        psi.ArgumentList.Add(executable ?? ExecutablePath);
        foreach (var a in full) psi.ArgumentList.Add(a);
        // A forgotten --data-dir still lands in the child's own home, never the player's.
        psi.Environment["HOME"] = home.Path;
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home.Path, "data");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(home.Path, "cache");
        // One driver shader cache for all the children of this test run, never the player's: after the first
        // child the others find their shaders compiled (and start no helpers to compile them), as a second start does.
        psi.Environment["MESA_SHADER_CACHE_DIR"] = SharedShaderCache.Value;
        psi.Environment["DOTNET_CLI_HOME"] = home.Path;
        if (environment != null)
            foreach (var (k, v) in environment)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        return new Child(Process.Start(psi)!, home, data);
    }

    public sealed class Child : IDisposable
    {
        private readonly Process _process;
        private readonly TestDataDir _home, _data;
        private readonly Task<string> _stdout, _stderr;

        internal Child(Process process, TestDataDir home, TestDataDir data)
        {
            _process = process;
            _home = home;
            _data = data;
            _stdout = process.StandardOutput.ReadToEndAsync();
            _stderr = process.StandardError.ReadToEndAsync();
        }

        public bool HasExited => _process.HasExited;

        /// <summary>The child's process id (the executable runs inside the dotnet host's own process).</summary>
        public int Id => _process.Id;

        public Result Wait(TimeSpan timeout)
        {
            if (!_process.WaitForExit(timeout))
            {
                Stop();
                return new Result(-1, _stdout.Result, _stderr.Result, true);
            }
            _process.WaitForExit();
            return new Result(_process.ExitCode, _stdout.Result, _stderr.Result, false);
        }

        public void Stop()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        public void Dispose()
        {
            Stop();
            _process.Dispose();
            _data?.Dispose();
            _home.Dispose();
        }
    }
}
