using System.Reflection;
using System.Runtime.CompilerServices;

namespace Desktop;

/// <summary>
/// Compiles the game's and the engine's methods ahead of their first call, a few milliseconds' worth each frame
/// from the second frame on, while the loading screen shows. Without it the frame that builds the game scene also
/// compiles all the code that builds it, a few hundred milliseconds in one frame. Compiling runs nothing: no game
/// state is touched.
/// </summary>
internal static class CodeWarmer
{
    private static readonly Queue<RuntimeMethodHandle> _pending = new();
    private static bool _queued;

    public static void Queue()
    {
        if (_queued) return;
        _queued = true;
        foreach (var assembly in new[] { typeof(Platform.Engine).Assembly, typeof(GameHost).Assembly, typeof(CodeWarmer).Assembly })
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray(); }
            foreach (var t in types)
            {
                if (t.ContainsGenericParameters) continue;
                const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                foreach (var m in t.GetMethods(all))
                    if (!m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() != null) _pending.Enqueue(m.MethodHandle);
                foreach (var c in t.GetConstructors(all))
                    if (c.GetMethodBody() != null) _pending.Enqueue(c.MethodHandle);
            }
        }
    }

    /// <summary>Compiles methods while the frame has time for it.</summary>
    public static void Step()
    {
        if (_pending.Count == 0 || !FrameBudget.HasTime) return;
        FrameBudget.Start();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Checking the clock every few methods keeps the slice close to the budget.
        while (_pending.Count > 0 && clock.Elapsed.TotalMilliseconds < FrameBudget.PerFrameMs * 0.6)
        {
            for (int i = 0; i < 8 && _pending.Count > 0; i++)
            {
                var h = _pending.Dequeue();
                try { RuntimeHelpers.PrepareMethod(h); }
                catch (ArgumentException) { }
                catch (TypeLoadException) { }
                catch (MissingMethodException) { }
            }
        }
        FrameBudget.Stop();
    }

    public static int Pending => _pending.Count;
}
