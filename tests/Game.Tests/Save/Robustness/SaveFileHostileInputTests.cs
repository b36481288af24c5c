/*
 * Feeds SaveFile.Deserialize files that are wrong in one chosen way and checks that each is
 * refused with NrbfFormatException, for the expected reason and without large allocations. Most
 * cases start from the bytes of Full, find records with the scanner and overwrite a few bytes in
 * place; WithTail instead keeps the front of the file and writes new records after it. The Hostile
 * table holds the factories and the theory runs them by name. Two further tests cover truncated
 * files and a file whose two list members share one list.
 */
using Platform;
using StandardAssets;
using static Game.Tests.Save.RecordScan;

namespace Game.Tests.Save.Robustness;

public class SaveFileHostileInputTests
{
    // Decoding costs a few dozen bytes per input byte at worst (deep nesting); a reader that trusted a
    // declared length would allocate gigabytes.
    internal static long AllocationBound(int inputLength) => (1L << 20) + 64L * inputLength;

    private static byte[] Full() => SaveFile.Serialize(SaveCases.Make("full progress"));

    /// <summary>
    /// The offsets come from a scan made before the patch, so a patch must overwrite bytes and not
    /// move them. The array is changed in place, which does not affect other cases because Full
    /// serializes anew on each call.
    /// </summary>
    private static byte[] Patched(byte[] b, Action<byte[], List<ScannedRecord>> patch)
    {
        patch(b, Records(b));
        return b;
    }

    /// <summary>
    /// In the full record the first list and the first array belong to MergeSlots, so patches made
    /// through these two helpers show up as errors about that member.
    /// </summary>
    private static ScannedRecord FirstList(List<ScannedRecord> r) => r.First(x => x.Type == SystemClassWithMembersAndTypes);
    private static ScannedRecord FirstArray(List<ScannedRecord> r) => r.First(x => x.Type == ArraySinglePrimitive);

    /// <summary>
    /// Overwrites the first match without shifting what follows, so both patterns need the same
    /// length. SaveData and Settings have eight letters each, which keeps the name's length prefix
    /// correct.
    /// </summary>
    private static byte[] Replace(byte[] b, ReadOnlySpan<byte> from, ReadOnlySpan<byte> to)
    {
        int at = b.AsSpan().IndexOf(from);
        Assert.True(at >= 0);
        to.CopyTo(b.AsSpan(at));
        return b;
    }

    /// <summary>Everything from the first list record on replaced by <paramref name="tail"/>.</summary>
    private static byte[] WithTail(byte[] b, Action<NrbfWriter> tail)
    {
        var stream = new MemoryStream();
        // The root record stays and still refers to its lists by id, so the tail has to define
        // those ids itself.
        stream.Write(b, 0, FirstList(Records(b)).Offset);
        tail(new NrbfWriter(stream));
        return stream.ToArray();
    }

    // Each file and a part of the reason it must be refused with.
    private static readonly Dictionary<string, (Func<byte[]> Make, string Reason)> Hostile = new()
    {
        ["empty"] = (() => [], "readable"),
        ["not the format"] = (() => "level=3\n"u8.ToArray(), "readable"),
        ["over the size limit"] = (() => [.. Full(), .. new byte[SaveFile.MaxFileBytes]], "larger than"),
        ["size beyond the array"] = (() => Patched(Full(), (b, r) => SetI32(b, FirstList(r)["_size"].Offset, FirstArray(r).Length + 1)), "_size"),
        ["negative size"] = (() => Patched(Full(), (b, r) => SetI32(b, FirstList(r)["_size"].Offset, -1)), "_size"),
        ["huge declared array length"] = (() => Patched(Full(), (b, r) => SetI32(b, FirstArray(r).LengthOffset, 0x7FFFFFF0)), "readable"),
        ["array longer than the limit"] = (() => WithTail(Full(), w =>
        {
            // Lists 3 and 4 are the ids the kept root refers to; they point to arrays 5 and 6.
            // Only array 5 breaks the limit.
            w.WriteInt32List(3, 5, 1, 1);
            w.WriteInt32List(4, 6, 0, 0);
            w.WriteInt32Array(5, [1], SaveFile.MaxListLength + 1);
            w.WriteInt32Array(6, [], 0);
            w.WriteMessageEnd();
        }), "exceeds the limit"),
        ["root of another class"] = (() => Replace(Full(), "StandardAssets.SaveData"u8, "StandardAssets.Settings"u8), "not StandardAssets.SaveData"),
        ["root is a list"] = (() =>
        {
            // A well-formed message whose root, object 1, is a list, so the class of the root is
            // the only thing to object to.
            var stream = new MemoryStream();
            var w = new NrbfWriter(stream);
            w.WriteHeader(1);
            w.WriteInt32List(1, 2, 1, 1);
            w.WriteInt32Array(2, [7], 1);
            w.WriteMessageEnd();
            return stream.ToArray();
        }, "not StandardAssets.SaveData"),
        // privacyPolicyAccepted Boolean, then levelStarts and level: level's code Int32 becomes Single.
        ["member of another type"] = (() => Replace(Full(), [1, 8, 8, 8, 8], [1, 8, 11, 8, 8]), "level: expected Int32, found Single"),
        ["member missing"] = (() => Replace(Full(), "\u0004time"u8, "\u0004tima"u8), "time: member missing"),
        ["list refers to the record"] = (() => Patched(Full(), (b, r) => SetI32(b, r[2]["MergeSlots"].Offset, 1)), "MergeSlots: expected a list"),
        ["reference to nothing"] = (() => Patched(Full(), (b, r) => SetI32(b, r[2]["MergeSlots"].Offset, 99)), "readable"),
        ["duplicate object id"] = (() => Patched(Full(), (b, r) => SetI32(b, r.Last(x => x.Type == ArraySinglePrimitive).IdOffset, 5)), "readable"),
        ["element array of another type"] = (() => Patched(Full(), (b, r) => b[FirstArray(r).Offset + 9] = 11), "MergeSlots._items: expected an Int32 array"),
        ["deeply nested arrays"] = (() =>
        {
            // With SphereSlots left null, the root waits for one list only, id 3, and the chain of
            // arrays starts with that id. Each level takes 9 bytes, about 450,000 in all, so a
            // decoder that recursed per level would risk its stack.
            byte[] b = SaveFile.Serialize(new SaveData { MergeSlots = [] });
            var stream = new MemoryStream();
            stream.Write(b, 0, FirstList(Records(b)).Offset);
            const int depth = 50_000;
            for (int id = 3; id < 3 + depth; id++)
            {
                stream.WriteByte(16); // ArraySingleObject of one element: the next array
                stream.Write(BitConverter.GetBytes(id));
                stream.Write(BitConverter.GetBytes(1));
            }
            // A null fills the innermost array, then the message ends, so the nesting itself is
            // complete.
            stream.WriteByte(10);
            stream.WriteByte(11);
            return stream.ToArray();
        }, "MergeSlots: expected a list of Int32"),
    };

    public static TheoryData<string> HostileFiles => new(Hostile.Keys);

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void Deserialize_RefusesWithTheFormatError_AndAllocatesLittle(string name)
    {
        (Func<byte[]> make, string reason) = Hostile[name];
        // Built before the first reading of the counter, so that making the file is not counted.
        byte[] bytes = make();

        long before = GC.GetAllocatedBytesForCurrentThread();
        var error = Assert.Throws<NrbfFormatException>(() => SaveFile.Deserialize(new MemoryStream(bytes)));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Checking the reason shows that the case was refused for its own defect and not for some
        // other damage done while building it.
        Assert.Contains(reason, error.Message);
        Assert.True(allocated < AllocationBound(bytes.Length), $"allocated {allocated} bytes for a {bytes.Length}-byte file");
    }

    [Fact]
    public void Deserialize_RefusesEveryTruncation_OfAValidFile()
    {
        foreach (string name in new[] { "full progress", "only sphere slots", "fresh record" })
        {
            byte[] bytes = SaveFile.Serialize(SaveCases.Make(name));
            // Runs from the empty file to one that lacks just its last byte, so even a missing end
            // marker must be noticed.
            for (int length = 0; length < bytes.Length; length++)
            {
                var error = Record.Exception(() => SaveFile.Deserialize(new MemoryStream(bytes, 0, length)));
                Assert.True(error is NrbfFormatException, $"{name} cut at {length} of {bytes.Length}: {error?.GetType().Name ?? "accepted"}");
            }
        }
    }

    [Fact]
    public void Deserialize_ReadsOneListObjectForBothMembers_WhenBothReferToIt()
    {
        // SphereSlots now holds the id of the MergeSlots list, and its former list stays in the
        // file with nothing referring to it.
        byte[] bytes = Patched(Full(), (b, r) => SetI32(b, r[2]["SphereSlots"].Offset, r[2]["MergeSlots"].Value is Ref m ? m.Id : 0));

        SaveData read = SaveFile.Deserialize(new MemoryStream(bytes));

        Assert.Equal(SaveCases.Make("full progress").MergeSlots, read.SphereSlots);
        Assert.Equal(read.MergeSlots, read.SphereSlots);
        // Equal entries but separate objects: a later change to one member must not show in the
        // other.
        Assert.NotSame(read.MergeSlots, read.SphereSlots);
    }
}
