using System.Reflection;

namespace Platform;

/// <summary>
/// Calls an animation event's method on a component without reflection at call time: one typed delegate per
/// (component type, method name), made the first time that pair is asked for and kept for the process.
/// </summary>
internal abstract class AnimationEventInvoker
{
    [KeepAcrossReset("per-type reflection cache; types do not change")]
    private static readonly Dictionary<(Type, string), AnimationEventInvoker> _cache = new();

    public abstract void Invoke(Component target, AnimationEvent evt);

    /// <summary>The invoker for that method name on that type, or null if the type has no usable method of that name.</summary>
    public static AnimationEventInvoker For(Type type, string method)
    {
        if (_cache.TryGetValue((type, method), out var inv)) return inv;
        inv = Create(type, method);
        _cache[(type, method)] = inv;
        return inv;
    }

    private static readonly Type[] _paramPreference = { typeof(AnimationEvent), typeof(float), typeof(int), typeof(string) };

    private static AnimationEventInvoker Create(Type type, string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // The most derived declaration wins; among overloads, one taking a parameter wins over a parameterless one,
        // so an event that carries a value reaches the method meant for it.
        for (var c = type; c != null && c != typeof(object); c = c.BaseType)
        {
            MethodInfo best = null;
            int bestRank = int.MaxValue;
            foreach (var mi in c.GetMethods(flags))
            {
                if (mi.Name != name || mi.ReturnType != typeof(void) || mi.IsGenericMethodDefinition) continue;
                var ps = mi.GetParameters();
                int rank;
                if (ps.Length == 0) rank = _paramPreference.Length;
                else if (ps.Length == 1 && !ps[0].ParameterType.IsByRef) rank = Array.IndexOf(_paramPreference, ps[0].ParameterType);
                else continue;
                if (rank >= 0 && rank < bestRank) { best = mi; bestRank = rank; }
            }
            if (best != null) return Make(best, bestRank);
        }
        return null;
    }

    private static AnimationEventInvoker Make(MethodInfo mi, int rank)
    {
        var generic = rank switch
        {
            0 => typeof(WithEvent<>),
            1 => typeof(WithFloat<>),
            2 => typeof(WithInt<>),
            3 => typeof(WithString<>),
            _ => typeof(NoArgs<>),
        };
        return (AnimationEventInvoker)Activator.CreateInstance(generic.MakeGenericType(mi.DeclaringType), mi);
    }

    private sealed class NoArgs<T> : AnimationEventInvoker where T : class
    {
        private readonly Action<T> _call;
        public NoArgs(MethodInfo mi) => _call = mi.CreateDelegate<Action<T>>();
        public override void Invoke(Component target, AnimationEvent evt) => _call((T)(object)target);
    }

    private sealed class WithFloat<T> : AnimationEventInvoker where T : class
    {
        private readonly Action<T, float> _call;
        public WithFloat(MethodInfo mi) => _call = mi.CreateDelegate<Action<T, float>>();
        public override void Invoke(Component target, AnimationEvent evt) => _call((T)(object)target, evt.floatParameter);
    }

    private sealed class WithInt<T> : AnimationEventInvoker where T : class
    {
        private readonly Action<T, int> _call;
        public WithInt(MethodInfo mi) => _call = mi.CreateDelegate<Action<T, int>>();
        public override void Invoke(Component target, AnimationEvent evt) => _call((T)(object)target, evt.intParameter);
    }

    private sealed class WithString<T> : AnimationEventInvoker where T : class
    {
        private readonly Action<T, string> _call;
        public WithString(MethodInfo mi) => _call = mi.CreateDelegate<Action<T, string>>();
        public override void Invoke(Component target, AnimationEvent evt) => _call((T)(object)target, evt.stringParameter);
    }

    private sealed class WithEvent<T> : AnimationEventInvoker where T : class
    {
        private readonly Action<T, AnimationEvent> _call;
        public WithEvent(MethodInfo mi) => _call = mi.CreateDelegate<Action<T, AnimationEvent>>();
        public override void Invoke(Component target, AnimationEvent evt) => _call((T)(object)target, evt);
    }
}
