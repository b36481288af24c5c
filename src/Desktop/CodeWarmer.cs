using System.Reflection;
using System.Runtime.CompilerServices;

namespace Desktop;

/// <summary>
/// Compiles the methods of the game, the engine, the executable and the physics and polygon libraries ahead of
/// their first call, on worker threads started with the process, while the window opens and the loading screen
/// shows. Without it the frame that builds the game scene also compiles all the code that builds it (a few hundred
/// milliseconds). Compiling runs no method: no game state is touched, so when it finishes never changes what the
/// game does.
/// </summary>
internal static class CodeWarmer
{
    private static Task _running;
    private static int _pending;

    /// <summary>Starts the compiling (once per process).</summary>
    public static void Start()
    {
        if (_running != null) return;
        var methods = Collect();
        _pending = methods.Count;
        // A few threads, not all cores: the machine is shared and the main thread has its own frames to make.
        int threads = Math.Clamp(Environment.ProcessorCount / 4, 1, 3);
        var parts = new Task[threads];
        for (int t = 0; t < threads; t++)
        {
            int first = t;
            parts[t] = Task.Factory.StartNew(() =>
            {
                for (int i = first; i < methods.Count; i += threads)
                {
                    Prepare(methods[i]);
                    Interlocked.Decrement(ref _pending);
                }
            }, TaskCreationOptions.LongRunning);
        }
        _running = Task.WhenAll(parts);
    }

    /// <summary>Methods still to compile.</summary>
    public static int Pending => Volatile.Read(ref _pending);

    /// <summary>Waits until everything is compiled (or the time is up); true when it is.</summary>
    public static bool Wait(TimeSpan timeout) => _running == null || _running.Wait(timeout);

    private static List<RuntimeMethodHandle> Collect()
    {
        var list = new List<RuntimeMethodHandle>(16384);
        var assemblies = new[]
        {
            typeof(Platform.Engine).Assembly, typeof(GameHost).Assembly, typeof(CodeWarmer).Assembly,
            typeof(Jitter2.World).Assembly, typeof(Clipper2Lib.Clipper).Assembly,
        };
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray(); }
            foreach (var t in types)
            {
                if (t.ContainsGenericParameters) continue;
                const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                foreach (var m in t.GetMethods(all))
                    if (!m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() != null) list.Add(m.MethodHandle);
                foreach (var c in t.GetConstructors(all))
                    if (c.GetMethodBody() != null) list.Add(c.MethodHandle);
            }
        }
        return list;
    }

    private static void Prepare(RuntimeMethodHandle h)
    {
        try { RuntimeHelpers.PrepareMethod(h); }
        catch (ArgumentException) { }
        catch (TypeLoadException) { }
        catch (MissingMethodException) { }
        catch (BadImageFormatException) { }
        catch (InvalidProgramException) { }
    }
}
