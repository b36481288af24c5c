/*
 * Supplies the save tests with records, reference bytes and a comparison. A test takes a name from
 * SaveCases, gets a new record from Make, and can compare SaveFile's bytes with those of
 * ReferenceFormatter or check a record read back with SaveAssert.FieldsEqual. The cases aim at
 * details of the layout that plain values would not reach, such as unused list capacity, null
 * against empty lists, and unusual float bits.
 */
using System.Reflection;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using StandardAssets;

namespace Game.Tests.Save;

/// <summary>
/// The framework's own BinaryFormatter, used only as the reference for the file format. The binder maps our
/// record to the names the original game's files carry, so no look-alike type is needed.
/// </summary>
internal static class ReferenceFormatter
{
    /// <summary>
    /// Runs before the first use of this class, so the switch is set before any BinaryFormatter
    /// here does its work; with the formatter disabled, its calls throw. The switch applies to the
    /// whole process.
    /// </summary>
    static ReferenceFormatter()
    {
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
    }

    /// <summary>
    /// A null listTypeName keeps the runtime's own names for the list; passing both list names
    /// imitates files written by another runtime.
    /// </summary>
    public static byte[] Serialize(SaveData data, string assemblyName = SaveFile.LibraryName, string listTypeName = null, string listAssemblyName = null)
    {
        var formatter = new BinaryFormatter { Binder = new Binder(assemblyName, listTypeName, listAssemblyName) };
        var stream = new MemoryStream();
        formatter.Serialize(stream, data);
        return stream.ToArray();
    }

    public static SaveData Deserialize(byte[] bytes)
    {
        // The names given to the binder matter only when writing, so nulls do no harm here.
        var formatter = new BinaryFormatter { Binder = new Binder(SaveFile.LibraryName, null, null) };
        return (SaveData)formatter.Deserialize(new MemoryStream(bytes));
    }

    /// <summary>
    /// Translates in both directions: the formatter calls BindToName while writing and BindToType
    /// while reading.
    /// </summary>
    private sealed class Binder(string assemblyName, string listTypeName, string listAssemblyName) : SerializationBinder
    {
        public override Type BindToType(string assembly, string typeName)
        {
            if (typeName == SaveFile.ClassName)
                return typeof(SaveData);
            // The match stops after the element type, so the list is recognised whichever assembly
            // and version the file names for Int32.
            if (typeName.StartsWith("System.Collections.Generic.List`1[[System.Int32,", StringComparison.Ordinal))
                return typeof(List<int>);
            // Returning null instead would let the formatter look the type up by itself.
            throw new SerializationException($"unexpected type {typeName} in {assembly}");
        }

        public override void BindToName(Type type, out string assembly, out string typeName)
        {
            // Nulls tell the formatter to write the type's own names, which is what happens for
            // types not handled below.
            assembly = null;
            typeName = null;
            if (type == typeof(SaveData))
            {
                assembly = assemblyName;
                typeName = SaveFile.ClassName;
            }
            else if (type == typeof(List<int>) && listTypeName != null)
            {
                assembly = listAssemblyName;
                typeName = listTypeName;
            }
        }
    }
}

internal static class SaveAssert
{
    /// <summary>
    /// Found by reflection, so a public field added to SaveData is compared without a change here.
    /// Properties and private fields are not.
    /// </summary>
    private static readonly FieldInfo[] Fields = typeof(SaveData).GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>Every field equal; floats to the bit, lists by null-ness and entries.</summary>
    public static void FieldsEqual(SaveData expected, SaveData actual)
    {
        Assert.NotNull(actual);
        foreach (FieldInfo f in Fields)
        {
            object e = f.GetValue(expected);
            object a = f.GetValue(actual);
            switch (e)
            {
                // Ordinary equality is too loose or too strict here: 0 equals -0 although their
                // bits are 00000000 and 80000000, and == says NaN differs from itself.
                case float ef:
                    Assert.True(BitConverter.SingleToInt32Bits(ef) == BitConverter.SingleToInt32Bits((float)a),
                        $"{f.Name}: expected bits {BitConverter.SingleToInt32Bits(ef):X8}, got {BitConverter.SingleToInt32Bits((float)a):X8}");
                    break;
                case List<int> el:
                    var al = (List<int>)a;
                    // Checked first, because SequenceEqual throws on a null list and would hide
                    // which field was wrong. Capacity is not compared.
                    Assert.True(al != null, $"{f.Name}: expected a list, got null");
                    Assert.True(el.SequenceEqual(al), $"{f.Name}: expected [{string.Join(",", el)}], got [{string.Join(",", al)}]");
                    break;
                case null:
                    // An empty list in place of null fails here, since the file format keeps the
                    // two apart.
                    Assert.True(a is null, $"{f.Name}: expected null, got {a}");
                    break;
                default:
                    // The values are boxed, so == would compare references; Equals compares type
                    // and value.
                    Assert.True(e.Equals(a), $"{f.Name}: expected {e}, got {a}");
                    break;
            }
        }
    }
}

/// <summary>Records that exercise every part of the file layout.</summary>
internal static class SaveCases
{
    public static IEnumerable<string> All => Table.Keys;

    public static TheoryData<string> Names => new(Table.Keys);

    /// <summary>
    /// Builds a new record on each call, so a test may change it freely. An unknown name throws
    /// KeyNotFoundException.
    /// </summary>
    public static SaveData Make(string name) => Table[name]();

    private static readonly Dictionary<string, Func<SaveData>> Table = new()
    {
        ["fresh record"] = () => new SaveData(),
        ["full progress"] = () => new SaveData
        {
            privacyPolicyAccepted = true, levelStarts = 41, level = 17, money = 123456, gun = 5,
            MergeSlots = [3, -1, 4, 4, -1, 2, -1, -1, 0],
            SphereSlots = [4, 4, 3, 1, 0, 0],
            dragTutorial = 1, mergeTutorial = 1, expandTutorial = 1, oxygenTutorial = 1,
            boughtWeapon = 23, spentMoney = 75, weaponLimit = 9, reachedWeapon = 8, bridge = 1,
            totalSphereBought = 12, time = 187.36f,
        },
        ["capacity above count"] = () =>
        {
            // The formatter writes a list's whole backing array, not just its entries: five
            // entries in a capacity of eight leave three unused slots in the file.
            var merge = new List<int>(8) { 1, 2, 3, 4, 5 };
            var sphere = new List<int>(16) { 7, 0 };
            return new SaveData { MergeSlots = merge, SphereSlots = sphere };
        },
        ["lists edited after creation"] = () =>
        {
            // Each edit also raises the version counter that the list carries into the file. Here
            // merge ends as -1, 2, 4, 5, 9 and sphere as 2, 1, 1.
            var merge = new List<int> { 5, 1, 4, 2 };
            merge[1] = 9;
            merge.Sort();
            merge.Insert(0, -1);
            var sphere = new List<int>();
            sphere.AddRange([1, 1, 1]);
            sphere[2] = 2;
            sphere.Reverse();
            return new SaveData { level = 3, MergeSlots = merge, SphereSlots = sphere };
        },
        ["full merge grid"] = () =>
        {
            // Filled as the merge screen fills it: cleared and refilled slot by slot after every change.
            var merge = new List<int>();
            // Each round is one Clear and twelve Adds, so the list's version counter reaches 40
            // times 13, or 520. Clear keeps the capacity, and the last round leaves 3, 4, 5, 6, 7,
            // 8, 0, 1, 2, 3, 4, 5.
            for (int change = 0; change < 40; change++)
            {
                merge.Clear();
                for (int slot = 0; slot < 12; slot++) merge.Add((slot + change) % 9);
            }
            return new SaveData { MergeSlots = merge, SphereSlots = [4, 4, 4, 4], weaponLimit = 9, totalSphereBought = 16 };
        },
        ["long lists"] = () =>
        {
            // The entries run from -1500 to 1499. The sphere list is the opposite case: three
            // entries and 4997 unused slots.
            var merge = new List<int>(Enumerable.Range(-1500, 3000));
            var sphere = new List<int>(5000) { 1, 2, 3 };
            return new SaveData { MergeSlots = merge, SphereSlots = sphere, money = 1 };
        },
        ["only sphere slots"] = () => new SaveData { SphereSlots = [2, 1, 0], totalSphereBought = 3 },
        ["only merge slots, empty"] = () => new SaveData { MergeSlots = [] },
        ["extreme integers"] = () => new SaveData
        {
            levelStarts = int.MaxValue, level = int.MinValue, money = -1, gun = int.MinValue,
            MergeSlots = [int.MinValue, int.MaxValue, 0, -1], SphereSlots = [int.MaxValue],
            dragTutorial = int.MaxValue, mergeTutorial = int.MinValue, expandTutorial = -2, oxygenTutorial = 2,
            boughtWeapon = int.MaxValue, spentMoney = int.MinValue, weaponLimit = int.MinValue,
            reachedWeapon = int.MaxValue, bridge = -1, totalSphereBought = int.MinValue, time = float.MaxValue,
        },
        ["denormal time"] = () => new SaveData { time = float.Epsilon },
        ["larger denormal time"] = () => new SaveData { time = BitConverter.Int32BitsToSingle(0x007FFFFF) },
        ["negative zero time"] = () => new SaveData { time = -0f },
        ["NaN time"] = () => new SaveData { time = float.NaN },
        ["NaN time with payload"] = () => new SaveData { time = BitConverter.Int32BitsToSingle(0x7FC01234) },
        ["negative infinite time"] = () => new SaveData { time = float.NegativeInfinity },
    };
}
