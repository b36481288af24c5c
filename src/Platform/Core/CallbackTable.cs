/*
 * Works out, by reflection, which engine callbacks a behaviour type overrides and packs the answer
 * into one bit mask. The Behaviour constructor asks for the mask of its runtime type; the first
 * request walks the type's inheritance chain, and later ones read the cached result.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

[Flags]
internal enum CallbackMask
{
    /// <summary>
    /// Values are distinct powers of two so that they combine with |; a type overriding Update and
    /// Start gets 1 + 8 = 9.
    /// </summary>
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Start = 8,
    TriggerEnter = 16,
    TriggerExit = 32,
    CollisionEnter = 64,
    CollisionExit = 128,
    TriggerEnter2D = 256,
    TriggerExit2D = 512,
    ApplicationQuit = 1024,
}

/// <summary>Which callbacks each behaviour type overrides, looked up once per type.</summary>
internal static class CallbackTable
{
    [KeepAcrossReset("per-type reflection cache; types do not change")]
    private static readonly ConcurrentDictionary<Type, CallbackMask> _cache = new();

    /// <summary>
    /// Threads racing on a new type may both run Compute, which is harmless because the result
    /// depends only on the type.
    /// </summary>
    public static CallbackMask For(Type t) => _cache.GetOrAdd(t, Compute);

    private static CallbackMask Compute(Type t)
    {
        var m = CallbackMask.None;
        if (Overrides(t, nameof(Behaviour.Update))) m |= CallbackMask.Update;
        if (Overrides(t, nameof(Behaviour.LateUpdate))) m |= CallbackMask.LateUpdate;
        if (Overrides(t, nameof(Behaviour.FixedUpdate))) m |= CallbackMask.FixedUpdate;
        if (Overrides(t, nameof(Behaviour.Start))) m |= CallbackMask.Start;
        if (Overrides(t, nameof(Behaviour.OnTriggerEnter))) m |= CallbackMask.TriggerEnter;
        if (Overrides(t, nameof(Behaviour.OnTriggerExit))) m |= CallbackMask.TriggerExit;
        if (Overrides(t, nameof(Behaviour.OnCollisionEnter))) m |= CallbackMask.CollisionEnter;
        if (Overrides(t, nameof(Behaviour.OnCollisionExit))) m |= CallbackMask.CollisionExit;
        if (Overrides(t, nameof(Behaviour.OnTriggerEnter2D))) m |= CallbackMask.TriggerEnter2D;
        if (Overrides(t, nameof(Behaviour.OnTriggerExit2D))) m |= CallbackMask.TriggerExit2D;
        if (Overrides(t, nameof(Behaviour.OnApplicationQuit))) m |= CallbackMask.ApplicationQuit;
        return m;
    }

    private static bool Overrides(Type t, string method)
    {
        // Stops before Behaviour, whose own empty virtuals must not count. An override inherited
        // from an intermediate base class does count.
        for (var c = t; c != null && c != typeof(Behaviour); c = c.BaseType)
        {
            // The base definition check rejects methods that merely share the name, such as an
            // overload Update(int) or one declared with new, because their base definition is not
            // in Behaviour.
            foreach (var mi in c.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (mi.Name == method && mi.GetBaseDefinition().DeclaringType == typeof(Behaviour) && mi.DeclaringType != typeof(Behaviour))
                    return true;
        }
        return false;
    }
}
