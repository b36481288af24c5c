/*
 * Holds the save format of SaveFile to the bytes produced by ReferenceFormatter, and checks that
 * either side can read what the other wrote. RecordScan splits the output into records so that
 * tests can check their order, ids and member values: header, library, the root record, the lists,
 * then their arrays. Other tests patch numbers at the scanned offsets and read the result with
 * SaveFile.Deserialize, which shows that the reader follows ids and counts and does not depend on
 * fixed numbers. Changing the fields of SaveData changes the file layout and breaks these tests.
 */
using System.Formats.Nrbf;
using System.Reflection;
using StandardAssets;
using static Game.Tests.Save.RecordScan;

namespace Game.Tests.Save.Behavior;

public class SaveFileFormatTests
{
    public static TheoryData<string> Cases => SaveCases.Names;

    [Theory]
    [MemberData(nameof(Cases))]
    public void Serialize_ProducesTheStandardFormattersBytes_ForEveryRecordShape(string name)
    {
        SaveData data = SaveCases.Make(name);

        byte[] ours = SaveFile.Serialize(data);
        byte[] reference = ReferenceFormatter.Serialize(data);

        // Compared as hex text, so a failure shows the differing bytes themselves.
        Assert.Equal(Convert.ToHexString(reference), Convert.ToHexString(ours));
    }

    [Fact]
    public void Write_PutsTheStandardFormattersBytesInTheFile_ForEveryRecordShape_OneSaveAfterAnother()
    {
        using var dir = new TestDataDir("save-format");
        string path = dir.File("save.data");
        // Forwards then backwards, so every shape follows a longer and a shorter one through the one writer.
        var order = SaveCases.All.Concat(SaveCases.All.Reverse()).ToList();

        foreach (string name in order)
        {
            SaveData data = SaveCases.Make(name);
            Assert.True(SaveFile.Write(data, path, out string error), name + ": " + error);

            // Bytes left over from a longer save before this one would appear here as extra data
            // at the end.
            Assert.Equal(Convert.ToHexString(ReferenceFormatter.Serialize(data)), Convert.ToHexString(File.ReadAllBytes(path)));
            SaveLoadResult read = SaveFile.Read(path);
            Assert.Equal(SaveLoadStatus.Loaded, read.Status);
            SaveAssert.FieldsEqual(data, read.Data);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Deserialize_ReadsStandardFormatterFiles_FieldForField(string name)
    {
        SaveData data = SaveCases.Make(name);

        SaveData read = SaveFile.Deserialize(new MemoryStream(ReferenceFormatter.Serialize(data)));

        SaveAssert.FieldsEqual(data, read);
        // The capacity is stored in the file as the length of the backing array, so it must
        // survive as well as the items. For a list that is null, both sides of the comparison are
        // null.
        Assert.Equal(data.MergeSlots?.Capacity, read.MergeSlots?.Capacity);
        Assert.Equal(data.SphereSlots?.Capacity, read.SphereSlots?.Capacity);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void StandardFormatter_ReadsOurFiles_FieldForField(string name)
    {
        SaveData data = SaveCases.Make(name);

        SaveAssert.FieldsEqual(data, ReferenceFormatter.Deserialize(SaveFile.Serialize(data)));
        SaveAssert.FieldsEqual(data, SaveFile.Deserialize(new MemoryStream(SaveFile.Serialize(data))));
    }

    [Fact]
    public void SaveData_DeclaresTheEighteenFieldsInFileOrder_WithFreshDefaults()
    {
        // Types, names and order all matter, because the file stores the values in this order.
        // Renaming, retyping or moving a field makes a different format.
        string[] expected =
        [
            "Boolean privacyPolicyAccepted", "Int32 levelStarts", "Int32 level", "Int32 money", "Int32 gun",
            "List`1 MergeSlots", "List`1 SphereSlots", "Int32 dragTutorial", "Int32 mergeTutorial",
            "Int32 expandTutorial", "Int32 oxygenTutorial", "Int32 boughtWeapon", "Int32 spentMoney",
            "Int32 weaponLimit", "Int32 reachedWeapon", "Int32 bridge", "Int32 totalSphereBought", "Single time",
        ];
        FieldInfo[] fields = typeof(SaveData).GetFields(BindingFlags.Public | BindingFlags.Instance);
        Assert.Equal(expected, fields.Select(f => $"{f.FieldType.Name} {f.Name}"));
        Assert.True(typeof(SaveData).IsSerializable);

        var fresh = new SaveData();
        // weaponLimit is checked on its own because it starts at 2. The other fields must start at
        // their type's default: zero or false for value types, null for the lists.
        Assert.All(fields.Where(f => f.Name != nameof(SaveData.weaponLimit)),
            f => Assert.Equal(f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null, f.GetValue(fresh)));
        Assert.Equal(2, fresh.weaponLimit);
    }

    [Fact]
    public void Serialize_WritesBothListsAsNull_ForAFreshRecord()
    {
        // A list that is null leaves only a null marker inside the root record, so no list or
        // array record may follow.
        List<ScannedRecord> records = Records(SaveFile.Serialize(new SaveData()));

        Assert.Equal([Header, BinaryLibrary, ClassWithMembersAndTypes, MessageEnd], records.Select(r => r.Type));
        // The header's id names the root object, so it must equal the root record's id checked
        // below. The library takes id 2.
        Assert.Equal(1, records[0].Id);
        Assert.Equal((2, SaveFile.LibraryName), (records[1].Id, records[1].ClassName));
        ScannedRecord root = records[2];
        Assert.Equal((1, SaveFile.ClassName), (root.Id, root.ClassName));
        Assert.Null(root["MergeSlots"].Value);
        Assert.Null(root["SphereSlots"].Value);
        Assert.Equal(2, root["weaponLimit"].Value);
    }

    [Fact]
    public void Serialize_WritesOneListRecordAndOneArray_WhenOnlySphereSlotsIsPresent()
    {
        List<ScannedRecord> records = Records(SaveFile.Serialize(new SaveData { SphereSlots = [3, 1] }));

        Assert.Equal([Header, BinaryLibrary, ClassWithMembersAndTypes, SystemClassWithMembersAndTypes, ArraySinglePrimitive, MessageEnd],
            records.Select(r => r.Type));
        // Ids are handed out in sequence: the root has 1 and the library 2, so the only list gets
        // 3 and its array 4.
        ScannedRecord root = records[2], list = records[3], array = records[4];
        Assert.Null(root["MergeSlots"].Value);
        Assert.Equal(new Ref(3), root["SphereSlots"].Value);
        Assert.Equal((3, "System.Collections.Generic.List`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]"),
            (list.Id, list.ClassName));
        Assert.Equal(["_items", "_size", "_version"], list.Members.Select(m => m.Name));
        Assert.Equal(new Ref(4), list["_items"].Value);
        Assert.Equal(4, array.Id);
    }

    [Fact]
    public void Serialize_NumbersListsThenArrays_AndWritesTheSecondListAsClassWithId()
    {
        // Capacity 8 with five items makes the stored array longer than the count, so the two
        // numbers can be told apart below.
        var data = new SaveData { MergeSlots = new List<int>(8) { 1, 2, 3, 4, 5 }, SphereSlots = [9] };

        List<ScannedRecord> records = Records(SaveFile.Serialize(data));

        Assert.Equal([Header, BinaryLibrary, ClassWithMembersAndTypes, SystemClassWithMembersAndTypes, ClassWithId,
            ArraySinglePrimitive, ArraySinglePrimitive, MessageEnd], records.Select(r => r.Type));
        ScannedRecord root = records[2], merge = records[3], sphere = records[4];
        // Both lists are numbered before either array: lists 3 and 4, arrays 5 and 6.
        Assert.Equal((new Ref(3), new Ref(4)), (root["MergeSlots"].Value, root["SphereSlots"].Value));
        // The second list points back to record 3 for its member names and types through
        // MetadataId, and does not repeat them.
        Assert.Equal((3, 4, 3), (merge.Id, sphere.Id, sphere.MetadataId));
        Assert.Equal((new Ref(5), 5), (merge["_items"].Value, merge["_size"].Value));
        Assert.Equal((new Ref(6), 1), (sphere["_items"].Value, sphere["_size"].Value));
        // The array record has the capacity, 8, as its length, while _size above says 5; the three
        // spare slots are written as zeros.
        Assert.Equal((5, 8), (records[5].Id, records[5].Length));
        Assert.Equal([1, 2, 3, 4, 5, 0, 0, 0], records[5].Members.Select(m => (int)m.Value.Value));
        Assert.Equal((6, 1), (records[6].Id, records[6].Length));
    }

    [Fact]
    public void Serialize_WritesZerosPastTheCount_AndReadingIgnoresWhateverIsThere()
    {
        var merge = new List<int>(8) { 1, 2, 3, 4, 5, 6, 7 };
        merge.RemoveRange(5, 2); // the backing array still holds 6 and 7
        byte[] bytes = SaveFile.Serialize(new SaveData { MergeSlots = merge });
        ScannedRecord array = Records(bytes).Single(r => r.Type == ArraySinglePrimitive);
        Assert.Equal([1, 2, 3, 4, 5, 0, 0, 0], array.Members.Select(m => (int)m.Value.Value));

        // Puts 1005, 1006 and 1007 into the three slots past the count. The reader must stop at
        // _size, which is 5, and still take its capacity from the array length, 8.
        for (int i = 5; i < 8; i++)
            SetI32(bytes, array.Members[i].Value.Offset, 1000 + i);
        SaveData read = SaveFile.Deserialize(new MemoryStream(bytes));

        Assert.Equal([1, 2, 3, 4, 5], read.MergeSlots);
        Assert.Equal(8, read.MergeSlots.Capacity);
    }

    [Fact]
    public void Serialize_WritesTheListsChangeCountAsVersion()
    {
        // List counts its changes: two Adds from the initializer and two indexer assignments make
        // 4, while the size stays 2.
        var sphere = new List<int> { 1, 2 };
        sphere[0] = 5;
        sphere[1] = 6;

        // Index 3 is the first record after the header, the library and the root.
        ScannedRecord list = Records(SaveFile.Serialize(new SaveData { SphereSlots = sphere }))[3];

        Assert.Equal((2, 4), (list["_size"].Value, list["_version"].Value));
    }

    [Fact]
    public void Serialize_RefusesAListTooLongToReadBack()
    {
        // One item over the limit, counted by items and not only by capacity.
        var data = new SaveData { MergeSlots = new List<int>(new int[SaveFile.MaxListLength + 1]) };

        Assert.Throws<ArgumentException>(() => SaveFile.Serialize(data));
        // Serialize throws, but Write must turn the same problem into false and a message naming
        // the field. The random name keeps the test away from any existing file.
        Assert.False(SaveFile.Write(data, Path.Combine(Path.GetTempPath(), "never-" + Guid.NewGuid()), out string error));
        Assert.Contains("MergeSlots", error);
    }

    [Fact]
    public void Deserialize_ResolvesReferencesById_WhateverTheNumbers()
    {
        var data = SaveCases.Make("full progress");
        byte[] bytes = SaveFile.Serialize(data);
        // Renumber lists 3,4 and arrays 5,6 to 70, 9, 5000, 12 in both the records and the references.
        var map = new Dictionary<int, int> { [3] = 70, [4] = 9, [5] = 5000, [6] = 12 };
        // The scan finishes before the first patch, so the loop looks up the old ids throughout.
        // Ids are four bytes wide whatever their value, so patching moves nothing and the scanned
        // offsets stay right.
        foreach (ScannedRecord r in Records(bytes))
        {
            // The header is skipped because its id names the root. The root and the library are
            // not in the map and keep 1 and 2.
            if (map.TryGetValue(r.Id, out int id) && r.Type != Header)
                SetI32(bytes, r.IdOffset, id);
            // In this record type the metadata id follows directly after the record's own id. It
            // has to change too, or the second list would point to a layout that no longer exists.
            if (r.Type == ClassWithId)
                SetI32(bytes, r.IdOffset + 4, map[r.MetadataId]);
            foreach (var (_, value) in r.Members)
                if (value.Value is Ref reference)
                    SetI32(bytes, value.Offset, map[reference.Id]);
        }
        // Confirms that the patches landed and the bytes still scan: record 3 is the first list,
        // once 3 and now 70.
        Assert.Equal(70, Records(bytes)[3].Id);

        SaveAssert.FieldsEqual(data, SaveFile.Deserialize(new MemoryStream(bytes)));
    }

    public static TheoryData<string, string> ForeignNames => new()
    {
        // another library for the record
        { "Game, Version=1.2.3.4, Culture=neutral, PublicKeyToken=null", null },
        // the list named after an older mscorlib, which the reference writes as a non-system class
        { SaveFile.LibraryName, "mscorlib, Version=2.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089" },
    };

    [Theory]
    [MemberData(nameof(ForeignNames))]
    public void Deserialize_AcceptsTheRecord_WhenLibraryNamesDiffer(string recordAssembly, string listAssembly)
    {
        var data = SaveCases.Make("full progress");
        string listName = listAssembly is null ? null : $"System.Collections.Generic.List`1[[System.Int32, {listAssembly}]]";
        byte[] bytes = ReferenceFormatter.Serialize(data, recordAssembly, listName, listAssembly);
        // An independent decoder confirms that the altered names still give a well-formed file
        // with the expected kind of root, so a failure below lies with SaveFile.Deserialize.
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, NrbfDecoder.Decode(new MemoryStream(bytes)).RecordType);

        SaveAssert.FieldsEqual(data, SaveFile.Deserialize(new MemoryStream(bytes)));
    }
}
