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

    // The library's own contact and solver code that its ahead-of-time image could not hold (it is written for the
    // processor's vector instructions) was compiled at the first contact of a level, some 10 methods and 10 ms in
    // one step of play. It is compiled on a worker from the first preparation on, behind the loading screen; only
    // compiled, never run, so nothing the game sees depends on when it is done.
    [KeepAcrossReset("compiled code stays compiled")]
    private static Task _libraryCompiled;

    private static void CompileLibraryAhead()
    {
        _libraryCompiled ??= Task.Factory.StartNew(CompileLibrary, TaskCreationOptions.LongRunning);
    }

    private static void CompileLibrary()
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        Type[] types;
        try { types = typeof(World).Assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray(); }
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters || type.IsInterface) continue;
            foreach (var m in type.GetMethods(all))
                if (!m.IsAbstract && !m.ContainsGenericParameters) Compile(m);
            foreach (var c in type.GetConstructors(all)) Compile(c);
        }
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
