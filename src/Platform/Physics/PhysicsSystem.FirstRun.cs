using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform;

// The library's generic collision code made for the game's own shapes, and the tree searches made for the reused
// result lists, are compiled the first time they run: 1-2 ms each in a level's first physics step, and again later
// in play at the first contact of a new kind (the first distance test of a mover, the first sort of many contacts).
// They are run once, on two shapes just prepared behind the loading screen, with results thrown away: nothing is
// kept and no state the game sees changes.
internal sealed partial class PhysicsSystem
{
    [KeepAcrossReset("compiled code stays compiled")]
    private static bool _pathsRun;

    // The library's own contact and tree code that its ahead-of-time image could not hold (it is written for the
    // processor's vector instructions) was compiled when first run: the tree's in the level's first binding, the
    // contacts' at the first contact of a level, 10 methods and some 10 ms in one step of play. It is compiled on a
    // worker from the first preparation on, behind the loading screen; compiled, never run, so nothing the game sees
    // depends on when that is done. By name, so that a library without one of these types compiles the others.
    private static readonly string[] AheadTypes =
    [
        "Jitter2.Dynamics.ContactData", "Jitter2.Collision.DynamicTree", "Jitter2.Collision.TreeBox",
        "Jitter2.Collision.PairHashSet",
    ];

    /// <summary>The names above that the loaded library lacks (none with the version the game ships with).</summary>
    internal static IEnumerable<string> MissingAheadTypes => AheadTypes.Where(n => typeof(World).Assembly.GetType(n) == null);

    [KeepAcrossReset("compiled code stays compiled")]
    private static Task _libraryCompiled;

    private static void CompileLibraryAhead()
    {
        _libraryCompiled ??= Task.Factory.StartNew(CompileLibrary, TaskCreationOptions.LongRunning);
    }

    private static void CompileLibrary()
    {
        foreach (var name in AheadTypes)
            if (typeof(World).Assembly.GetType(name) is { } type) CompileType(type);
    }

    private static void CompileType(Type type)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        if (type.ContainsGenericParameters || type.IsInterface) return;
        foreach (var m in type.GetMethods(all))
            if (!m.IsAbstract && !m.ContainsGenericParameters) Compile(m);
        foreach (var c in type.GetConstructors(all)) Compile(c);
        foreach (var nested in type.GetNestedTypes(all)) CompileType(nested);
    }

    private static void Compile(MethodBase m)
    {
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException) { }
    }

    private void RunPathsOnce(List<Collider> prepared)
    {
        CompileLibraryAhead();
        if (_pathsRun || _world == null) return;
        ColliderShape a = null, b = null;
        foreach (var c in prepared)
        {
            if (c._shape?.RigidBody == null) continue;
            if (a == null) a = c._shape;
            else
            {
                b = c._shape;
                break;
            }
        }
        if (b == null) return;
        _pathsRun = true;

        var body = a.RigidBody;
        JVector at = body.Position;
        JQuaternion q = body.Orientation;
        var above = at + new JVector(0f, 4f, 0f);
        var down = new JVector(0f, -1f, 0f);

        // Contacts: overlap of two shapes and, apart, their distance.
        Touches(a, b, 0.05f);
        Overlaps(a, a);
        // Queries: a sphere against a shape, rays through the tree and into a shape.
        NarrowPhase.Overlap(ShapeGeometry.Sphere(JVector.Zero, 0.5f), a, JQuaternion.Identity, q, at, at);
        a.RayCast(above, down, out _, out _);
        int mask = _rayMask;
        _rayMask = 0;
        _world.DynamicTree.RayCast(above, down, RayAccepts, RayKeeps, out _, out _, out _);
        _world.DynamicTree.RayCast(above, down, 10f, RayAccepts, RayKeeps, out _, out _, out _);
        _rayMask = mask;
        _queryCandidates.Clear();
        var sink = new ProxySink(_queryCandidates);
        _world.DynamicTree.Query(ref sink, new JBoundingBox(at - new JVector(1f), at + new JVector(1f)));
        _queryCandidates.Clear();
        // The mover: a capsule swept onto a shape, and pushed out of it.
        var capsule = ShapeGeometry.Capsule(JVector.Zero, 0.5f, 2f, 1);
        NarrowPhase.Sweep(capsule, a, JQuaternion.Identity, q, above, at, 8f * down, JVector.Zero, out _, out _, out _, out float _);
        NarrowPhase.MprEpa(capsule, a, JQuaternion.Identity, q, at, at, out _, out _, out _, out _, EpaThreshold);
        // Sorting the contacts found: a long list by the library's sort, a short one by insertion.
        var pairs = new List<ContactPair>(65);
        for (int i = 0; i < 65; i++) pairs.Add(new ContactPair { key = (ulong)(65 - i) });
        SortByKey(pairs);
        pairs.RemoveRange(8, pairs.Count - 8);
        pairs.Reverse();
        SortByKey(pairs);
    }
}
