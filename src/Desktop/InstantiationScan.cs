using System.Reflection;
using System.Reflection.Emit;

namespace Desktop;

/// <summary>
/// Finds, in the bodies of the given assemblies' methods, the generic code they call with a value type among its type
/// arguments (a list of vectors, a dictionary keyed by a tuple, an empty array of particles), and what that code
/// calls in turn with the same kind of arguments. Code compiled ahead of time cannot hold these when the generic
/// type or method lives in another assembly (the framework's collections over the engine's structs): the runtime
/// compiles each at its first call, which is in the frames that first build or start a scene.
/// </summary>
internal static class InstantiationScan
{
    /// <summary>How deep calls are followed through generic code of other assemblies.</summary>
    public const int Depth = 4;

    /// <summary>No more instantiations than this are gathered, whatever the code holds.</summary>
    public const int Limit = 20000;

    private const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly OpCode[] OneByte = new OpCode[256], TwoByte = new OpCode[256];

    static InstantiationScan()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)field.GetValue(null)!;
            ushort value = (ushort)op.Value;
            if (op.Size == 1) OneByte[value] = op;
            else TwoByte[value & 0xFF] = op;
        }
    }

    /// <summary>The closed instantiations the assemblies' code reaches, each once, callers before callees.</summary>
    public static List<MethodBase> Collect(IEnumerable<Assembly> assemblies)
    {
        var methods = new List<MethodBase>();
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                methods.AddRange(type.GetMethods(All));
                methods.AddRange(type.GetConstructors(All));
            }
        }
        return Collect(methods);
    }

    /// <summary>The closed instantiations that <paramref name="methods"/> reach, each once, callers before callees.</summary>
    public static List<MethodBase> Collect(IEnumerable<MethodBase> methods)
    {
        var found = new List<MethodBase>();
        var seen = new HashSet<MethodBase>();
        var next = new List<MethodBase>();
        foreach (var m in methods) Scan(m, seen, next);
        // The framework's generic code calls more of itself (an Add grows the list): followed a few calls deep.
        for (int depth = 0; depth < Depth && next.Count > 0 && found.Count < Limit; depth++)
        {
            var level = next;
            next = new List<MethodBase>();
            foreach (var m in level)
            {
                if (found.Count >= Limit) break;
                found.Add(m);
                Scan(m, seen, next);
            }
        }
        foreach (var m in next)
        {
            if (found.Count >= Limit) break;
            found.Add(m);
        }
        return found;
    }

    /// <summary>True for a method of a closed generic type or a closed generic method with a value type among the arguments.</summary>
    public static bool NeedsOwnCode(MethodBase m)
    {
        if (m.ContainsGenericParameters) return false;
        var type = m.DeclaringType;
        if (type is { IsGenericType: true } && type.GetGenericArguments().Any(a => a.IsValueType)) return true;
        return m is MethodInfo { IsGenericMethod: true } && m.GetGenericArguments().Any(a => a.IsValueType);
    }

    private static void Scan(MethodBase method, HashSet<MethodBase> seen, List<MethodBase> next)
    {
        byte[] il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException)
        {
            return;
        }
        if (il == null) return;
        var module = method.Module;
        var typeArguments = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArguments = method is MethodInfo { IsGenericMethod: true } ? method.GetGenericArguments() : null;
        int at = 0;
        while (at < il.Length)
        {
            OpCode op;
            if (il[at] == 0xFE)
            {
                if (at + 1 >= il.Length) return;
                op = TwoByte[il[at + 1]];
                at += 2;
            }
            else
            {
                op = OneByte[il[at]];
                at += 1;
            }
            int operand = OperandSize(op.OperandType, il, at);
            if (operand < 0 || at + operand > il.Length) return;
            if (op.OperandType == OperandType.InlineMethod)
            {
                var callee = Resolve(module, BitConverter.ToInt32(il, at), typeArguments, methodArguments);
                if (callee != null && NeedsOwnCode(callee) && seen.Add(callee)) next.Add(callee);
            }
            at += operand;
        }
    }

    private static MethodBase Resolve(Module module, int token, Type[] typeArguments, Type[] methodArguments)
    {
        try { return module.ResolveMethod(token, typeArguments, methodArguments); }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or MissingMethodException or BadImageFormatException or FileNotFoundException or NotSupportedException)
        {
            return null;
        }
    }

    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : -1,
        _ => 4,
    };
}
