/*
 * Checks that InstantiationScan finds the generic methods a caller will need and that CodeWarmer
 * can compile them early. Two fixture methods with the same body, each with a private struct of
 * its own, serve as input: one is scanned and warmed, the other is left alone for comparison. The
 * tests look at the scan of a single method, the scan of whole assemblies, and the number of
 * methods compiled at the first call.
 */
using System.Reflection;
using Desktop;

namespace Game.Tests.Api;

/// <summary>
/// The generic code that code compiled ahead cannot hold is found in the callers' bodies and compiled beforehand,
/// so a scene's first frames do not compile it.
/// </summary>
public sealed class InstantiationScanTests
{
    private struct Prepared { public int A; }

    private struct Unprepared { public int A; }

    private static int UsePrepared()
    {
        // A new list has no room and grows to four entries on the first Add, so five entries make
        // it grow twice and pass through AddWithResize. The list of strings is the counterexample:
        // its code is shared among reference types, and the scan must leave it out.
        var list = new List<Prepared>();
        for (int i = 0; i < 5; i++) list.Add(new Prepared { A = i });
        var names = new List<string> { "a" };
        return list[4].A + list.Count + names.Count;
    }

    private static int UseUnprepared()
    {
        var list = new List<Unprepared>();
        for (int i = 0; i < 5; i++) list.Add(new Unprepared { A = i });
        var names = new List<string> { "a" };
        return list[4].A + list.Count + names.Count;
    }

    private static MethodInfo Fixture(string name) => typeof(InstantiationScanTests).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static);

    [Fact]
    public void Collect_FindsValueTypeInstantiations_AndWhatTheyCall_NeverOpenOrReferenceOnlyCode()
    {
        var found = InstantiationScan.Collect([Fixture(nameof(UsePrepared))]);
        // The type name and the method name are joined by a dot, hence the two dots before ctor.
        // Indexing the first generic argument would throw for a method whose declaring type is not
        // generic.
        var names = found.Select(m => m.DeclaringType!.Name + "<" + m.DeclaringType.GetGenericArguments()[0].Name + ">." + m.Name).ToList();

        Assert.Contains("List`1<Prepared>..ctor", names);
        Assert.Contains("List`1<Prepared>.Add", names);
        Assert.Contains("List`1<Prepared>.get_Item", names);
        // Called only from the list's own Add, when it grows.
        Assert.Contains("List`1<Prepared>.AddWithResize", names);
        Assert.DoesNotContain(found, m => m.ContainsGenericParameters);
        Assert.All(found, m => Assert.True(InstantiationScan.NeedsOwnCode(m), m.ToString()));
        Assert.DoesNotContain(found, m => m.DeclaringType == typeof(List<string>));
        Assert.Equal(found.Count, found.Distinct().Count());
    }

    [Fact]
    public void Collect_OverTheGameReachesTheEnginesCollectionsOfItsOwnStructs()
    {
        // The nested type is found by name under either visibility, and the null check reports a
        // rename before the scan runs.
        var part = typeof(Platform.Animator).GetNestedType("Part", BindingFlags.NonPublic | BindingFlags.Public);
        Assert.NotNull(part);

        var found = InstantiationScan.Collect([typeof(Platform.Engine).Assembly, typeof(GameHost).Assembly]);

        var listOfParts = typeof(List<>).MakeGenericType(part);
        Assert.Contains(found, m => m.DeclaringType == listOfParts && m.Name == "Add");
        Assert.InRange(found.Count, 1, InstantiationScan.Limit);
    }

    [Fact]
    public void CompiledBeforehand_TheFirstCallCompilesLessOnItsThread()
    {
        // Both callers compiled first, so only what they call is counted.
        foreach (var name in new[] { nameof(UsePrepared), nameof(UseUnprepared) })
            System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(Fixture(name).MethodHandle);
        CodeWarmer.CompileOnThisThread(InstantiationScan.Collect([Fixture(nameof(UsePrepared))]));

        // The count covers this thread only, so compilation on other threads does not disturb it.
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        // The prepared caller runs first, so shared code that still needs compiling is charged to
        // it, which makes the comparison harder to pass and not easier.
        UsePrepared();
        long prepared = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        UseUnprepared();
        long unprepared = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.True(prepared < unprepared, $"compiled at the first call: {prepared} prepared, {unprepared} not");
    }
}
