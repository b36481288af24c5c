using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// A player's first run on a software renderer finds the driver's shader cache empty: every warm-up draw of the
/// loading screen then compiles its pixel code, 80 to 170 ms each, one after the other on the game's thread, and
/// half of them are left for the game scene's first frames. Helper processes (this executable with a hidden
/// option) each open a hidden window made like the game's, draw their share of the warm-up table and exit, and the
/// driver writes what they compiled to its disk cache, all in parallel on the machine's other cores. The game's
/// own warm-up draw of a state waits until its helper has drawn it, and then loads it from the cache in a
/// millisecond or two. Helpers start only on a software renderer whose cache is enabled and writable and looks
/// cold (no cache directory yet, or a first frame whose swap compiled); they end with the game however it ends
/// (their standard input closes), and what a failed helper leaves is warmed by the game as it always was. The
/// player's own driver settings (the cache's place, its switch) are read, never changed.
/// </summary>
internal static partial class ShaderCacheWarmer
{
    public const string Option = "--warm-shader-cache";

    /// <summary>A first frame's swap longer than this compiled its pixel code: the cache does not hold the game's.</summary>
    public const double ColdFirstFrameMs = 60;

    /// <summary>
    /// After this long the game stops waiting for helpers and warms what is left itself (they take about a second
    /// on a quiet machine, 1.4 to 1.8 s on a busy one; the loading screen shows for two and a half from here, and
    /// loading what they cached takes the game a tenth of that).
    /// </summary>
    public const double PatienceSeconds = 1.9;

    /// <summary>What the driver's shader cache looks like before anything is drawn.</summary>
    internal enum Cache
    {
        /// <summary>A GPU driver: it compiles quickly and keeps its own cache.</summary>
        Hardware,
        /// <summary>Turned off by the player's settings, or not a cache these helpers can fill.</summary>
        Disabled,
        /// <summary>Where it would be written, this user may not write: helpers could not fill it.</summary>
        Unwritable,
        /// <summary>Never written yet: cold for certain.</summary>
        Missing,
        /// <summary>Exists: holds the game's shaders or not, as the first frame tells.</summary>
        Present,
    }

    private sealed class Helper
    {
        public Process Process;
        public readonly HashSet<int> Done = new();
        public volatile bool Exited;
        public double StartedAt, EndedAt, LoadSeconds;
        public int ExitCode = -1;
        public string LastError;
    }

    private static Helper[] _helpers = Array.Empty<Helper>();
    private static Cache _cache = Cache.Disabled;
    private static string _reason;
    private static bool _msaa, _started;
    private static double _firstSwapMs = -1;
    private static readonly Stopwatch _sinceStart = new();

    /// <summary>
    /// Helpers for a machine of <paramref name="cores"/> cores that runs <paramref name="load"/> threads on average
    /// already: half of the idle ones, the game keeps the rest; helpers that wait for a core only slow the game.
    /// Two at least where there are four cores: one alone has the whole table to draw.
    /// </summary>
    internal static int HelpersFor(int cores, double load) => Math.Clamp((int)((cores - Math.Max(0, load)) / 2), cores >= 4 ? 2 : 1, 8);

    /// <summary>The machine's load over the last minute, or 0 when unknown.</summary>
    private static double Load()
    {
        try
        {
            var text = File.ReadAllText("/proc/loadavg");
            return double.TryParse(text.Split(' ')[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double l) ? l : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>One draw of a helper: a warm-up of the table, on its program made anew first or not.</summary>
    internal readonly record struct Step(int Item, bool Renew);

    /// <summary>
    /// The helpers' draws. The driver (Mesa 22's llvmpipe) names a compiled state in its cache by the shader's
    /// code as it stands at the time, and a program's first compile rewrites that code in place: its first state is
    /// cached under one kind of name, every later one under another. The game draws with programs that compile
    /// nothing when the cache holds their states, so it asks for the first kind for all of them: each warm-up is
    /// drawn by a helper on its program made anew. raylib's own program cannot be made anew: its warm-ups go to
    /// helpers of their own, each the first draw there. Every drawing warm-up is in exactly one helper's plan, the
    /// plans as even as can be.
    /// </summary>
    internal static List<Step>[] Plan(IReadOnlyList<SceneRenderer.WarmUp> table, int helpers)
    {
        var plans = new List<Step>[helpers];
        for (int i = 0; i < helpers; i++) plans[i] = new List<Step>();
        int alone = 0;
        for (int i = 0; i < table.Count; i++)
            if (table[i].Draws && table[i].Renew == null) plans[alone++ % helpers].Add(new Step(i, false));
        for (int i = 0; i < table.Count; i++)
        {
            if (!table[i].Draws || table[i].Renew == null) continue;
            int best = 0;
            for (int h = 1; h < helpers; h++)
                if (plans[h].Count < plans[best].Count) best = h;
            plans[best].Add(new Step(i, true));
        }
        return plans;
    }

    /// <summary>The helper whose plan holds each warm-up, or -1.</summary>
    internal static int[] Owners(IReadOnlyList<SceneRenderer.WarmUp> table, List<Step>[] plans)
    {
        var owners = new int[table.Count];
        Array.Fill(owners, -1);
        for (int h = 0; h < plans.Length; h++)
            foreach (var s in plans[h]) owners[s.Item] = h;
        return owners;
    }

    private static int[] _owners;

    /// <summary>Before the window opens (its driver makes the cache's directory): where the cache is and whether it exists.</summary>
    public static void BeforeWindow()
    {
        // Mesa's cache on Linux is the one these helpers know how to find and fill.
        _cache = OperatingSystem.IsLinux() ? Locate(Environment.GetEnvironmentVariable, Directory.Exists, IsWritable, UserHome()) : Cache.Disabled;
    }

    /// <summary>The window is open: on a software renderer whose cache is certainly cold the helpers start now.</summary>
    public static void WindowOpened(string renderer, bool msaa)
    {
        _msaa = msaa;
        if (!IsMesaSoftware(renderer)) _cache = Cache.Hardware;
        if (_cache == Cache.Missing) Start("no shader cache yet");
    }

    /// <summary>Mesa's software rasterisers, whose cache this fills.</summary>
    internal static bool IsMesaSoftware(string renderer) =>
        renderer != null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase));

    /// <summary>The first frame's swap took <paramref name="ms"/>: a cache that exists but compiled it is cold for the game.</summary>
    public static void FirstFrameShown(double ms)
    {
        _firstSwapMs = ms;
        if (_cache == Cache.Present && ms > ColdFirstFrameMs)
            Start(FormattableString.Invariant($"the first frame's swap compiled for {ms:F0} ms"));
    }

    /// <summary>What the game does with one of its own warm-ups now.</summary>
    internal enum OwnDraw
    {
        /// <summary>Its helper is still drawing it: later.</summary>
        Wait,
        /// <summary>Draw it: the cache has it, or no helper makes it.</summary>
        Draw,
        /// <summary>
        /// No helper will have it in time: the game compiles it itself, on its program made anew and made anew again
        /// after, so what it caches and what its programs ask for next are named as the helpers' are (see
        /// <see cref="Plan"/>).
        /// </summary>
        Compile,
    }

    /// <summary>What the game does with its own warm-up <paramref name="item"/> now.</summary>
    public static OwnDraw Decide(int item)
    {
        var helpers = _helpers;
        var table = SceneRenderer.WarmUpTable;
        if (helpers.Length == 0 || item < 0 || item >= table.Count || !table[item].Draws) return OwnDraw.Draw;
        if (_owners == null || _owners.Length != table.Count) _owners = Owners(table, Plan(table, helpers.Length));
        if (_owners[item] < 0) return OwnDraw.Draw;
        if (IsInterface(table[item]) && !_interfaceRenewed) return OwnDraw.Wait;
        if (Cached(item)) return OwnDraw.Draw;
        return Late || helpers[_owners[item]].Exited ? OwnDraw.Compile : OwnDraw.Wait;
    }

    private static bool Late => _sinceStart.Elapsed.TotalSeconds > PatienceSeconds;

    /// <summary>True when warm-up <paramref name="item"/> is in the cache: its helper reported it, or finished its share.</summary>
    private static bool Cached(int item)
    {
        var h = _helpers[_owners[item]];
        if (h.Exited && h.ExitCode == 0) return true;
        lock (h.Done) return h.Done.Contains(item);
    }

    /// <summary>Makes <paramref name="item"/>'s program anew, where it can be (see <see cref="OwnDraw.Compile"/>).</summary>
    public static void Renew(int item) => SceneRenderer.WarmUpTable[item].Renew?.Invoke();

    private static bool IsInterface(SceneRenderer.WarmUp w) => w.Program != null && w.Program.StartsWith(SceneRenderer.InterfaceProgram, StringComparison.Ordinal);

    private static bool _interfaceRenewed;

    /// <summary>
    /// The game's first frame drew the interface before any helper ran and, on a cold cache, compiled its states,
    /// which changed the names its programs ask the cache by (see <see cref="Plan"/>). Once helpers have drawn
    /// every interface state, the programs are made anew (<see cref="RenewInterface"/>) and ask by the names the
    /// helpers cached under; so they are when the game stops waiting, and what is missing it compiles itself.
    /// </summary>
    public static bool InterfaceRenewDue
    {
        get
        {
            if (_helpers.Length == 0 || _interfaceRenewed) return false;
            if (Late) return true;
            var table = SceneRenderer.WarmUpTable;
            if (table.Count == 0) return false;
            if (_owners == null || _owners.Length != table.Count) _owners = Owners(table, Plan(table, _helpers.Length));
            for (int i = 0; i < table.Count; i++)
                if (IsInterface(table[i]) && _owners[i] >= 0 && !Cached(i)) return false;
            return true;
        }
    }

    public static void RenewInterface()
    {
        for (int i = 0; i < UiBatch.ShaderCount; i++) UiBatch.RenewShader(i);
        _interfaceRenewed = true;
    }

    /// <summary>A game's own warm-up draw longer than this compiled (the cache did not have it).</summary>
    public const double CompiledMs = 30;

    private static readonly List<(string Name, double Ms)> _compiledHere = new();
    private static int _drawnHere;

    /// <summary>The game's own warm-up <paramref name="item"/> took <paramref name="ms"/> (for --stats).</summary>
    public static void NoteOwnDraw(int item, double ms)
    {
        var table = SceneRenderer.WarmUpTable;
        if (item < 0 || item >= table.Count || !table[item].Draws) return;
        _drawnHere++;
        if (ms > CompiledMs) _compiledHere.Add((table[item].Name, ms));
    }

    /// <summary>Helpers started this run.</summary>
    public static int HelperCount => _helpers.Length;

    /// <summary>
    /// The place of Mesa's cache as the driver finds it and whether helpers can fill it (<paramref name="env"/> reads
    /// the environment, <paramref name="home"/> is the user's home from the password database).
    /// </summary>
    internal static Cache Locate(Func<string, string> env, Func<string, bool> exists, Func<string, bool> writable, string home)
    {
        string off = NonEmpty(env("MESA_SHADER_CACHE_DISABLE")) ?? NonEmpty(env("MESA_GLSL_CACHE_DISABLE"));
        if (off != null && off.ToLowerInvariant() is "1" or "true" or "y" or "yes") return Cache.Disabled;
        string root = NonEmpty(env("MESA_SHADER_CACHE_DIR")) ?? NonEmpty(env("MESA_GLSL_CACHE_DIR")) ?? NonEmpty(env("XDG_CACHE_HOME"))
            ?? (string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache"));
        if (root == null || !Path.IsPathRooted(root)) return Cache.Disabled;
        // The driver's kinds of cache each keep a directory of their own under the root.
        foreach (var name in new[] { "mesa_shader_cache", "mesa_shader_cache_sf", "mesa_shader_cache_db" })
        {
            string dir = Path.Combine(root, name);
            if (exists(dir)) return writable(dir) ? Cache.Present : Cache.Unwritable;
        }
        // The driver makes the directories at its first write: the nearest one that exists must let it.
        for (string p = root; !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
            if (exists(p)) return writable(p) ? Cache.Missing : Cache.Unwritable;
        return Cache.Unwritable;
    }

    private static string NonEmpty(string s) => string.IsNullOrEmpty(s) ? null : s;

    private static void Start(string reason)
    {
        if (_started) return;
        _started = true;
        _reason = reason;
        _sinceStart.Restart();
        int count = HelpersFor(Environment.ProcessorCount, Load());
        var helpers = new Helper[count];
        for (int i = 0; i < count; i++) helpers[i] = new Helper();
        _helpers = helpers;
        // Starting a process costs the starting thread a few milliseconds: not the frame's.
        _ = Task.Run(() =>
        {
            for (int i = 0; i < helpers.Length; i++) Launch(helpers[i], i, helpers.Length);
        });
    }

    private static void Launch(Helper h, int slice, int count)
    {
        try
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
            {
                UseShellExecute = false,
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            // Run through the dotnet host, the executable is the assembly beside this one.
            if (Path.GetFileNameWithoutExtension(psi.FileName) == "dotnet") psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "lifespheres.dll"));
            psi.ArgumentList.Add(Option);
            psi.ArgumentList.Add(slice.ToString(CultureInfo.InvariantCulture) + "/" + count.ToString(CultureInfo.InvariantCulture));
            psi.ArgumentList.Add("--msaa");
            psi.ArgumentList.Add(_msaa ? "on" : "off");
            var p = new Process { StartInfo = psi, EnableRaisingEvents = true };
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data != null && e.Data.StartsWith("loaded ", StringComparison.Ordinal)
                    && double.TryParse(e.Data.AsSpan(7), NumberStyles.Float, CultureInfo.InvariantCulture, out double loaded))
                    h.LoadSeconds = loaded;
                else if (e.Data != null && e.Data.StartsWith("warmed ", StringComparison.Ordinal)
                    && int.TryParse(e.Data.AsSpan(7), NumberStyles.None, CultureInfo.InvariantCulture, out int item))
                    lock (h.Done) h.Done.Add(item);
            };
            p.ErrorDataReceived += (_, e) =>
            {
                if (!string.IsNullOrWhiteSpace(e.Data)) h.LastError = e.Data;
            };
            p.Exited += (_, _) =>
            {
                h.EndedAt = _sinceStart.Elapsed.TotalSeconds;
                try { h.ExitCode = p.ExitCode; } catch (InvalidOperationException) { }
                h.Exited = true;
            };
            h.StartedAt = _sinceStart.Elapsed.TotalSeconds;
            lock (h)
            {
                // The game may have ended while this thread was starting the others.
                if (_stopping) { h.Exited = true; return; }
                p.Start();
                h.Process = p;
            }
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            h.LastError = e.Message;
            h.Exited = true;
        }
    }

    private static volatile bool _stopping;

    /// <summary>The game ends: helpers still drawing are ended with it.</summary>
    public static void Stop()
    {
        _stopping = true;
        foreach (var h in _helpers)
        {
            Process p;
            lock (h) p = h.Process;
            if (p == null) continue;
            try
            {
                if (!p.HasExited) p.Kill();
                p.WaitForExit(2000);
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // Already gone.
            }
        }
    }

    /// <summary>For --stats: whether helpers ran, why, and how long they took.</summary>
    public static void PrintSummary(TextWriter to)
    {
        var inv = CultureInfo.InvariantCulture;
        to.WriteLine(string.Format(inv, "shader warm-ups drawn by the game: {0}, of which {1} compiled (over {2:F0} ms){3}", _drawnHere, _compiledHere.Count, CompiledMs,
            _compiledHere.Count == 0 ? "" : ": " + string.Join(", ", _compiledHere.Select(c => string.Format(inv, "{0} {1:F0} ms", c.Name, c.Ms)))));
        if (_helpers.Length == 0)
        {
            string why = _cache switch
            {
                Cache.Hardware => "a GPU driver",
                Cache.Disabled => "no cache to fill",
                Cache.Unwritable => "the cache cannot be written",
                _ => string.Format(inv, "the cache looks warm (first frame's swap {0:F0} ms)", _firstSwapMs),
            };
            to.WriteLine("shader cache: no helper processes (" + why + ")");
            return;
        }
        var ended = _helpers.Where(h => h.Exited && h.EndedAt > 0).ToArray();
        int ok = _helpers.Count(h => h.Exited && h.ExitCode == 0);
        string times = ended.Length == 0 ? "none ended"
            : string.Format(inv, "each {0:F2}-{1:F2} s, the last ended {2:F2} s after they began",
                ended.Min(h => h.EndedAt - h.StartedAt), ended.Max(h => h.EndedAt - h.StartedAt), ended.Max(h => h.EndedAt));
        var loads = _helpers.Where(h => h.LoadSeconds > 0).Select(h => h.LoadSeconds).ToArray();
        if (loads.Length > 0) times += string.Format(inv, "; started and loaded in {0:F2}-{1:F2} s", loads.Min(), loads.Max());
        to.WriteLine(string.Format(inv, "shader cache: {0} helper processes ({1}), {2} finished their share; {3}", _helpers.Length, _reason, ok, times));
        foreach (var h in _helpers)
            if (h.Exited && h.ExitCode != 0 && h.LastError != null) to.WriteLine("shader cache helper: " + h.LastError);
    }

    /// <summary>
    /// The helper's side: a hidden window made as the game makes its own, every renderer loaded as the game loads
    /// it, the slice's warm-up draws, each reported once the next one is done (the driver writes its cache on a
    /// thread of its own, a little after the compile), and the last when the window, and with it the driver's
    /// cache, is closed. Touches no data directory.
    /// </summary>
    public static int RunSlice(string[] args)
    {
        if (!TryParse(args, out int slice, out int count, out bool msaa))
        {
            Console.Error.WriteLine("lifespheres: " + Option + " needs SLICE/COUNT [--msaa on|off]");
            return 2;
        }
        WatchParent();
        // The same driver options as the game's, before any window: the same pixel code is compiled.
        if (WindowRunner.LikelySoftwareRenderer()) DriverOptions.ForSoftwareRenderer();
        // The interface's warm-ups sample the bold font's largest atlas, rasterised while the window opens.
        UiFonts.BeginRasterising(new[] { Platform.Font.Bold.path });
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(64, 64, "LifeSpheres");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("lifespheres: no window for the shader cache");
            return 1;
        }
        TextureCache.BlendMipLevels = !WindowRunner.IsSoftwareRenderer(GlNative.Renderer());
        // What the warm-ups draw with, as the game makes it; the programs are made by each draw's renewal.
        UiRenderer.LoadFirst(compileShaders: false);
        UiFonts.For(Platform.Font.Bold);
        foreach (var step in SceneRenderer.LoadSteps(compileShaders: false)) step();
        ParticleRenderer.Load();
        // How long the start and the loading took, for the game's --stats.
        Console.Out.WriteLine("loaded " + ((DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds).ToString("F3", CultureInfo.InvariantCulture));
        var table = SceneRenderer.WarmUpTable;
        var plan = Plan(table, count)[slice];
        var last = new Dictionary<int, int>();
        for (int k = 0; k < plan.Count; k++) last[plan[k].Item] = k;
        for (int k = 0; k < plan.Count; k++)
        {
            var w = table[plan[k].Item];
            if (plan[k].Renew) w.Renew();
            Raylib.BeginDrawing();
            w.Run();
            Rlgl.DrawRenderBatchActive();
            GlNative.Finish();
            Raylib.EndDrawing();
            // Reported a draw later, when the driver has had time to write it.
            if (k > 0)
                foreach (var (item, at) in last)
                    if (at == k - 1) Report(item);
        }
        UiRenderer.Unload();
        ParticleRenderer.Unload();
        SceneRenderer.Unload();
        Raylib.CloseWindow();
        if (plan.Count > 0) Report(plan[^1].Item);
        return 0;
    }

    private static void Report(int item)
    {
        Console.Out.WriteLine("warmed " + item.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
    }

    internal static bool TryParse(string[] args, out int slice, out int count, out bool msaa)
    {
        slice = count = 0;
        msaa = false;
        if (args.Length < 2 || args[0] != Option) return false;
        var parts = args[1].Split('/');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out slice)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out count) || count < 1 || slice >= count)
            return false;
        if (args.Length == 2) return true;
        if (args.Length != 4 || args[2] != "--msaa" || args[3] is not ("on" or "off")) return false;
        msaa = args[3] == "on";
        return true;
    }

    /// <summary>The game holds the other end of this helper's standard input: when it closes, however the game
    /// ended, the helper ends at once.</summary>
    private static void WatchParent()
    {
        var input = Console.OpenStandardInput();
        var t = new Thread(() =>
        {
            var buffer = new byte[64];
            try
            {
                while (input.Read(buffer, 0, buffer.Length) > 0) { }
            }
            catch (IOException)
            {
            }
            Exit(0);
        })
        { IsBackground = true, Name = "parent watch" };
        t.Start();
    }

    /// <summary>Whether this user may make and write files in the directory.</summary>
    private static bool IsWritable(string dir) => !OperatingSystem.IsLinux() || Access(dir, 2 | 1) == 0;

    /// <summary>The user's home as the driver finds it (the password database, not $HOME).</summary>
    private static unsafe string UserHome()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                byte** entry = (byte**)GetPwUid(GetUid());
                // struct passwd: name, password, uid and gid (4 bytes each), gecos, dir, shell.
                if (entry != null)
                {
                    var dir = Marshal.PtrToStringUTF8((nint)entry[4]);
                    if (!string.IsNullOrEmpty(dir)) return dir;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }
        }
        return Environment.GetEnvironmentVariable("HOME");
    }

    [LibraryImport("libc", EntryPoint = "access", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Access(string path, int mode);

    [LibraryImport("libc", EntryPoint = "getuid")]
    private static partial uint GetUid();

    [LibraryImport("libc", EntryPoint = "getpwuid")]
    private static partial nint GetPwUid(uint uid);

    // Leaves at once: no handlers, no waiting for the thread that is drawing.
    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int code);
}
