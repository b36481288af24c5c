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

    /// <summary>
    /// Starts the compiling (once per process); the methods are gathered on the workers too. Where the game's code
    /// was compiled ahead of time, only what that code cannot hold (<see cref="RunAhead"/>): compiling everything
    /// there bought nothing measurable, and took up to three cores from the start. Even that check is the
    /// worker's: the start's own thread has the window to open.
    /// </summary>
    public static void Start()
    {
        if (_running != null) return;
        // Until the list exists nothing is known to be compiled.
        _pending = int.MaxValue;
        _running = Task.Factory.StartNew(Run, TaskCreationOptions.LongRunning);
    }

    /// <summary>
    /// Where the game's code was compiled ahead, what that code could not hold: the framework's generic code over
    /// the engine's and the game's value types (<see cref="InstantiationScan"/>), which cost the game scene's first
    /// two frames some 70 compilations and 5-10 ms. One thread, about 0.3 s.
    /// </summary>
    private static void RunAhead()
    {
        var found = InstantiationScan.Collect(Assemblies);
        // The physics library's vector code is refused from its ahead-compiled image where it asks for wider
        // instructions than the image may assume (the tree of bodies, some 6 ms of compiling when a level's
        // colliders are first bound); the rest of its code is found compiled and costs nothing to ask for.
        foreach (var type in typeof(Jitter2.World).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(All))
                if (!m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() != null) found.Add(m);
        }
        CompileOnThisThread(found);
    }

    /// <summary>Compiles the given closed methods here and now; what cannot be compiled is passed over.</summary>
    internal static void CompileOnThisThread(IReadOnlyList<MethodBase> found)
    {
        var methods = new List<Work>(found.Count);
        foreach (var m in found)
            if (AheadWork(m) is { } w) methods.Add(w);
        Volatile.Write(ref _pending, methods.Count);
        Compile(methods, 0, 1);
    }

    private static Work? AheadWork(MethodBase m)
    {
        // A call through an abstract method names no code of its own.
        if (m.IsAbstract) return null;
        var arguments = new List<RuntimeTypeHandle>();
        if (m.DeclaringType is { IsGenericType: true } type) arguments.AddRange(type.GetGenericArguments().Select(a => a.TypeHandle));
        if (m is MethodInfo { IsGenericMethod: true }) arguments.AddRange(m.GetGenericArguments().Select(a => a.TypeHandle));
        try { return new Work(m.MethodHandle, arguments.ToArray()); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException) { return null; }
    }

    private static readonly Assembly[] Assemblies =
    [
        typeof(Platform.Engine).Assembly, typeof(GameHost).Assembly, typeof(CodeWarmer).Assembly,
        typeof(Jitter2.World).Assembly, typeof(Clipper2Lib.Clipper).Assembly,
    ];

    private static void Run()
    {
        if (CompiledAhead(typeof(GameHost).Assembly.Location))
        {
            RunAhead();
            return;
        }
        var methods = Collect();
        Volatile.Write(ref _pending, methods.Count);
        // A few threads, not all cores: the machine is shared and the main thread has its own frames to make.
        int threads = Math.Clamp(Environment.ProcessorCount / 4, 1, 3);
        var parts = new Task[threads - 1];
        for (int t = 1; t < threads; t++)
        {
            int first = t;
            parts[t - 1] = Task.Factory.StartNew(() => Compile(methods, first, threads), TaskCreationOptions.LongRunning);
        }
        Compile(methods, 0, threads);
        Task.WaitAll(parts);
    }

    private static void Compile(List<Work> methods, int first, int stride)
    {
        for (int i = first; i < methods.Count; i += stride)
        {
            Prepare(methods[i]);
            Interlocked.Decrement(ref _pending);
        }
    }

    /// <summary>
    /// True when the file is a ReadyToRun image (its native code made at build time): its runtime header names a
    /// native-code header. Read by hand: the metadata reader costs the start about 20 ms of loading.
    /// </summary>
    internal static bool CompiledAhead(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            using var r = new BinaryReader(file);
            file.Position = 0x3C;
            int pe = r.ReadInt32();
            file.Position = pe;
            if (r.ReadUInt32() != 0x00004550) return false; // "PE\0\0"
            file.Position = pe + 6;
            int sections = r.ReadUInt16();
            file.Position = pe + 20;
            int optionalSize = r.ReadUInt16();
            int optional = pe + 24;
            file.Position = optional;
            bool wide = r.ReadUInt16() == 0x20B;
            // The 15th data directory is the runtime's header.
            file.Position = optional + (wide ? 112 : 96) + 14 * 8;
            uint runtimeHeader = r.ReadUInt32();
            if (runtimeHeader == 0) return false;
            long at = -1;
            for (int i = 0; i < sections && at < 0; i++)
            {
                file.Position = optional + optionalSize + i * 40 + 8;
                uint virtualSize = r.ReadUInt32(), virtualAddress = r.ReadUInt32(), rawSize = r.ReadUInt32(), rawPointer = r.ReadUInt32();
                if (runtimeHeader >= virtualAddress && runtimeHeader < virtualAddress + Math.Max(virtualSize, rawSize))
                    at = rawPointer + (runtimeHeader - virtualAddress);
            }
            if (at < 0) return false;
            // The native-code header's directory: after the size, versions, metadata, flags, entry point and five
            // other directories.
            file.Position = at + 64;
            r.ReadUInt32();
            return r.ReadUInt32() > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>Methods still to compile.</summary>
    public static int Pending => Volatile.Read(ref _pending);

    /// <summary>Waits until everything is compiled (or the time is up); true when it is.</summary>
    public static bool Wait(TimeSpan timeout) => _running == null || _running.Wait(timeout);

    private const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>A method to compile, with the type arguments of a generic method when it is one.</summary>
    private readonly record struct Work(RuntimeMethodHandle Method, RuntimeTypeHandle[] Arguments);

    private static List<Work> Collect()
    {
        var list = new List<Work>(16384);
        var types = new List<Type>();
        foreach (var assembly in Assemblies)
        {
            try { types.AddRange(assembly.GetTypes()); }
            catch (ReflectionTypeLoadException e) { types.AddRange(e.Types.Where(t => t != null)); }
        }
        // Generic code is compiled per instantiation (reference types share one): each generic type and method is
        // tried with the first of these that fits its constraints, so the physics library's collision and tree
        // code made for the engine's shapes (over 30 ms the first time a level's contacts are looked for) is ready.
        var candidates = new List<Type> { typeof(object) };
        candidates.AddRange(types.Where(t => !t.ContainsGenericParameters && !t.IsInterface && !t.IsAbstract && t.GetInterfaces().Length > 0));
        foreach (var t in types)
        {
            var closed = t.ContainsGenericParameters ? Close(t, candidates) : t;
            if (closed == null) continue;
            foreach (var m in closed.GetMethods(All))
            {
                if (m.IsAbstract || m.GetMethodBody() == null) continue;
                if (!m.IsGenericMethodDefinition) list.Add(new Work(m.MethodHandle, null));
                else if (Arguments(m, candidates) is { } args) list.Add(new Work(m.MethodHandle, args));
            }
            foreach (var c in closed.GetConstructors(All))
                if (c.GetMethodBody() != null) list.Add(new Work(c.MethodHandle, null));
        }
        return list;
    }

    private static Type Close(Type definition, List<Type> candidates)
    {
        var parameters = definition.GetGenericArguments();
        var chosen = new Type[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            chosen[i] = candidates.FirstOrDefault(c => Fits(parameters[i], c));
            if (chosen[i] == null) return null;
        }
        try { return definition.MakeGenericType(chosen); }
        catch (ArgumentException) { return null; }
    }

    private static RuntimeTypeHandle[] Arguments(MethodInfo definition, List<Type> candidates)
    {
        var parameters = definition.GetGenericArguments();
        var chosen = new Type[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            chosen[i] = candidates.FirstOrDefault(c => Fits(parameters[i], c));
            if (chosen[i] == null) return null;
        }
        try { definition.MakeGenericMethod(chosen); }
        catch (ArgumentException) { return null; }
        return chosen.Select(c => c.TypeHandle).ToArray();
    }

    // Constraints that name other type parameters are left to MakeGeneric's own check.
    private static bool Fits(Type parameter, Type candidate)
    {
        var attributes = parameter.GenericParameterAttributes;
        if ((attributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0 && !candidate.IsValueType) return false;
        if ((attributes & GenericParameterAttributes.ReferenceTypeConstraint) != 0 && candidate.IsValueType) return false;
        if ((attributes & GenericParameterAttributes.DefaultConstructorConstraint) != 0 && !candidate.IsValueType && candidate.GetConstructor(Type.EmptyTypes) == null) return false;
        foreach (var constraint in parameter.GetGenericParameterConstraints())
        {
            if (constraint.ContainsGenericParameters) continue;
            if (!constraint.IsAssignableFrom(candidate)) return false;
        }
        return true;
    }

    private static void Prepare(Work w)
    {
        try
        {
            if (w.Arguments == null) RuntimeHelpers.PrepareMethod(w.Method);
            else RuntimeHelpers.PrepareMethod(w.Method, w.Arguments);
        }
        catch (ArgumentException) { }
        catch (TypeLoadException) { }
        catch (MissingMethodException) { }
        catch (BadImageFormatException) { }
        catch (InvalidProgramException) { }
        catch (NotSupportedException) { }
    }
}
