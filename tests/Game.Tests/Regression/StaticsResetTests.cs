/*
 * Compares the static fields of the Platform and Game assemblies, after a long scenario and a
 * reset, with those of a second copy in which only class constructors have run. Both sides list
 * their fields through MutableStatics and turn values into text through Describer, because a type
 * loaded twice is two different types whose objects cannot be compared directly. Keys of type and
 * field name match the two sides up, and Explain words each difference. FreshCopy.Problems is
 * filled by FreshCopy.Describe, so it is read only afterwards.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using System.Text;

namespace Game.Tests.Regression;

/// <summary>
/// Every mutable static of the engine and the game, found by reflection, must be back at its fresh value after
/// a reset, so no state leaks from one scene, test or host into the next. The fresh value is read from a second,
/// untouched copy of the assemblies loaded beside the running one; values are compared by their contents.
/// </summary>
[Collection("Engine")]
public sealed class StaticsResetTests : IDisposable
{
    private readonly TestDataDir _dir = new("statics");

    public void Dispose()
    {
        GameStatics.ResetAll();
        _dir.Dispose();
    }

    /// <summary>
    /// These names serve as DLL file names, as the assemblies the isolated context loads for
    /// itself, and as the test of which objects Describer opens up.
    /// </summary>
    private static readonly string[] OurAssemblies = ["Platform", "Game"];

    [Fact]
    public void EveryMutableStatic_IsBackToItsFreshValue_AfterPlayingAndAReset()
    {
        var fresh = FreshCopy.Describe();

        PlayAShortScenario(_dir.Path);
        GameStatics.ResetAll();

        var faults = new List<string>();
        foreach (var (key, field) in MutableStatics(typeof(Engine).Assembly, typeof(GameHost).Assembly))
        {
            if (!fresh.TryGetValue(key, out string expected)) continue; // a type the fresh copy could not initialise is reported there
            // Reading a static through reflection runs its type's initialiser first, so a type the
            // scenario did not touch shows its initial value.
            string actual = Describer.Describe(field.GetValue(null));
            if (actual != expected) faults.Add(Explain(key, field, expected, actual));
        }
        faults.AddRange(FreshCopy.Problems);
        Assert.True(faults.Count == 0,
            faults.Count + " static(s) keep state across a reset:\n\n" + string.Join("\n\n", faults) + "\n\n" + Footer);
    }

    private static void PlayAShortScenario(string dir)
    {
        // The whole game: boot, the menu, settings, a level played and won by the bot, the next level. Until
        // creatures drop gold, the bot pays for the level's spheres and bridge from a starting wallet.
        GameStatics.ResetAll();
        Assert.True(StandardAssets.SaveFile.Write(new StandardAssets.SaveData { money = 5000 }, Path.Combine(dir, "save.data"), out _));
        // Each host is disposed before the next starts, because they all share the same statics.
        using (var host = GameHost.StartHeadless(new HostOptions { DataDir = dir, Seed = 5, Autoplay = true }))
        {
            Assert.True(host.RunUntil(() => SA.SaveData != null && SA.SaveData.level >= 1, 120f), "the bot did not win a level");
            host.RunFor(3f);
        }
        using (var host = GameHost.StartHeadless(new HostOptions { DataDir = dir, Seed = 6 }))
        {
            Assert.True(host.RunUntil(() => PanelManager.manager != null && FadeScript.fadeScript != null && !FadeScript.fadeScript.animate, 5f));
            host.Click("Settings Button");
            host.Step(5);
            host.Click("Back Button");
            host.Click("Start Button");
            host.Steer(new Vector2(0.3f, 1f));
            host.RunFor(2f);
            host.Click("Pause Button");
            host.Step(3);
        }
        // Every showcase scene, briefly: they reach engine systems the game does not use yet.
        foreach (var demo in DemoScenes.All.Keys)
        {
            using var host = GameHost.StartHeadless(new HostOptions { DataDir = dir, Demo = demo });
            host.Step(90);
        }
    }

    private static string Explain(string key, FieldInfo field, string expected, string actual)
    {
        bool engine = field.DeclaringType!.Assembly == typeof(Engine).Assembly;
        string how = engine
            ? "reset it in " + field.DeclaringType.Name + "'s reset, called from Engine.Reset (src/Platform/Core/Engine.cs)"
            : "reset it in `internal static void ClearStatics()` on " + field.DeclaringType.Name + " (GameStatics.ResetAll calls every such method)";
        return $"  {key}\n    fresh:       {Clip(expected)}\n    after reset: {Clip(actual)}\n    fix: {how}";
    }

    private const string Footer =
        "A static that is meant to survive (read-only content, a cache of what never changes, a sink the executable sets once)\n" +
        "is marked [KeepAcrossReset(\"why\")] instead; on an auto-property write [field: KeepAcrossReset(\"why\")].";

    /// <summary>
    /// Shortens only the message; the comparison has already been made on the full text.
    /// </summary>
    private static string Clip(string s) => s.Length <= 400 ? s : s[..400] + " ...";

    /// <summary>Static fields that can hold state: not constants, not read-only values, not compiler plumbing, not marked to survive.</summary>
    internal static IEnumerable<(string key, FieldInfo field)> MutableStatics(params Assembly[] assemblies)
    {
        foreach (var asm in assemblies)
        {
            foreach (var type in asm.GetTypes())
            {
                // An open generic type has no static storage of its own to read.
                if (type.ContainsGenericParameters || IsCompilerGenerated(type)) continue;
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral) continue;
                    // A readonly number, struct or string is taken as fixed, while a readonly List
                    // stays in, since its contents can still change.
                    if (f.IsInitOnly && (f.FieldType.IsValueType || f.FieldType == typeof(string))) continue;
                    if (f.FieldType.IsPointer || f.FieldType == typeof(IntPtr)) continue;
                    if (IsMarkedToSurvive(type, f)) continue;
                    // Generated fields are dropped with two exceptions that do hold state: the
                    // backing field of an auto-property, known by its suffix, and that of a
                    // field-like event, known by an event of the same name.
                    if (f.IsDefined(typeof(CompilerGeneratedAttribute)) && !f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)
                        && type.GetEvent(f.Name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic) == null) continue;
                    yield return (type.FullName + "." + DisplayName(f), f);
                }
            }
        }
    }

    private static bool IsCompilerGenerated(Type t)
    {
        // Goes outwards through the enclosing types, so a type nested in a generated one is left
        // out too.
        for (var x = t; x != null; x = x.DeclaringType)
            if (x.IsDefined(typeof(CompilerGeneratedAttribute)) || x.Name.StartsWith('<')) return true;
        return false;
    }

    /// <summary>
    /// Turns &lt;Level&gt;k__BackingField into Level, so keys and messages show the property's
    /// name; other names pass unchanged.
    /// </summary>
    private static string DisplayName(FieldInfo f) =>
        f.Name.StartsWith('<') && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal) ? f.Name[1..f.Name.IndexOf('>')] : f.Name;

    // By name, so the attribute is recognised on the fresh copy of the assemblies too.
    private static bool IsMarkedToSurvive(Type type, FieldInfo f)
    {
        static bool Marked(MemberInfo m) => m.GetCustomAttributesData().Any(a => a.AttributeType.Name == nameof(KeepAcrossResetAttribute));
        if (Marked(f)) return true;
        const BindingFlags all = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // The backing field of a field-like event bears the event's name, so an attribute written
        // on the event is found from the field.
        var ev = type.GetEvent(f.Name, all);
        if (ev != null && Marked(ev)) return true;
        string name = DisplayName(f);
        // The names differ only for an auto-property's backing field, the one case where a
        // property is looked up.
        var prop = name != f.Name ? type.GetProperty(name, all) : null;
        return prop != null && Marked(prop);
    }

    /// <summary>The statics of a second copy of the assemblies that nothing has run in: their fresh values.</summary>
    private static class FreshCopy
    {
        public static readonly List<string> Problems = new();

        public static Dictionary<string, string> Describe()
        {
            Problems.Clear();
            var context = new IsolatedContext();
            try
            {
                var copies = OurAssemblies.Select(n => context.LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, n + ".dll"))).ToArray();
                var values = new Dictionary<string, string>();
                foreach (var (key, field) in MutableStatics(copies))
                {
                    try
                    {
                        // Runs the static initialisers, so the field holds its starting value. If
                        // they throw, each field of that type gets an entry in Problems and no
                        // value; the test then passes over its key but still fails on the entry.
                        RuntimeHelpers.RunClassConstructor(field.DeclaringType!.TypeHandle);
                        values[key] = Describer.Describe(field.GetValue(null));
                    }
                    catch (Exception e) when (e is TypeInitializationException or TargetInvocationException)
                    {
                        Problems.Add($"  {key}\n    its type cannot be initialised on its own ({e.InnerException?.Message}); give it a plain initial value");
                    }
                }
                return values;
            }
            finally
            {
                // Only strings leave this method, so the result does not keep the collectible
                // context alive.
                context.Unload();
            }
        }

        private sealed class IsolatedContext() : AssemblyLoadContext("fresh statics", isCollectible: true)
        {
            // Platform and Game come from this context; their libraries (Jitter2, Clipper2) are shared.
            protected override Assembly Load(AssemblyName name) =>
                Array.IndexOf(OurAssemblies, name.Name) >= 0 ? LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll")) : null;
        }
    }

    /// <summary>A value's contents as text, the same for equal values in either copy of the assemblies.</summary>
    private static class Describer
    {
        /// <summary>
        /// Objects and lists are opened at depths 0 to 2; from depth 3 on, an object shrinks to its
        /// type name and a list to its count. Items after the eighth show up only in the count.
        /// </summary>
        private const int MaxDepth = 3;
        private const int MaxItems = 8;

        public static string Describe(object value)
        {
            var sb = new StringBuilder();
            // Compares by reference, so two separate but equal objects are both written out and no
            // Equals override is run.
            Write(sb, value, 0, new HashSet<object>(ReferenceEqualityComparer.Instance));
            return sb.ToString();
        }

        private static void Write(StringBuilder sb, object v, int depth, HashSet<object> seen)
        {
            switch (v)
            {
                case null: sb.Append("null"); return;
                case string s: sb.Append('"').Append(s).Append('"'); return;
                case Enum e: sb.Append(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); return;
                case IFormattable f when v.GetType().IsPrimitive || v is decimal:
                    sb.Append(f.ToString(null, System.Globalization.CultureInfo.InvariantCulture)); return;
                // bool is a primitive but not IFormattable, so it falls through to this case.
                case bool b: sb.Append(b); return;
                // A static event with two handlers reads as delegate x2; the handlers themselves
                // are not compared.
                case Delegate d: sb.Append("delegate x").Append(d.GetInvocationList().Length); return;
                case Type t: sb.Append("type ").Append(t.FullName); return;
            }
            var type = v.GetType();
            // Entries are never removed from seen, so an object met again reads as (cycle) even
            // when it is merely shared. Value types are left out because each read boxes a new
            // copy.
            if (!type.IsValueType && !seen.Add(v)) { sb.Append("(cycle)"); return; }
            if (v is ICollection c)
            {
                sb.Append(ShortName(type)).Append("[count ").Append(c.Count);
                // A List<int> holding 4 and 7 becomes List<Int32>[count 2: 4, 7]. A dictionary is
                // an ICollection but not an IList, so only its count is written.
                if (v is IList list && depth < MaxDepth)
                {
                    for (int i = 0; i < Math.Min(list.Count, MaxItems); i++)
                    {
                        sb.Append(i == 0 ? ": " : ", ");
                        Write(sb, list[i], depth + 1, seen);
                    }
                }
                sb.Append(']');
                return;
            }
            if (IsOurs(type) || (type.IsValueType && type.Namespace?.StartsWith("System.Numerics", StringComparison.Ordinal) == true))
            {
                if (depth >= MaxDepth) { sb.Append(ShortName(type)); return; }
                sb.Append(ShortName(type)).Append(" {");
                bool first = true;
                // Climbs the base types because GetFields on a derived type leaves out the private
                // fields of its bases.
                for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                {
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        if (f.FieldType.IsPointer) continue;
                        // A Vector2 of 1 and 2 comes out as Vector2 { X=1, Y=2 }.
                        sb.Append(first ? " " : ", ").Append(f.Name).Append('=');
                        first = false;
                        Write(sb, f.GetValue(v), depth + 1, seen);
                    }
                }
                sb.Append(" }");
                return;
            }
            // Library objects (a physics world, a stopwatch): which kind is held, not their insides.
            sb.Append(ShortName(type));
        }

        /// <summary>
        /// Compared by assembly name, as the same type in the other copy has a different Assembly
        /// object.
        /// </summary>
        private static bool IsOurs(Type t) => Array.IndexOf(OurAssemblies, t.Assembly.GetName().Name) >= 0;

        private static string ShortName(Type t) => t.IsGenericType ? t.Name[..t.Name.IndexOf('`')] + "<" + string.Join(",", t.GetGenericArguments().Select(ShortName)) + ">" : t.Name;
    }
}
