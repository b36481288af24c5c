/*
 * Damages valid save files at random and checks that SaveFile.Deserialize either accepts the
 * result or refuses it with NrbfFormatException, while allocating less than a bound based on the
 * input's length. Inputs picks a seed file and one to four steps, and Apply carries them out on a
 * copy. A file that is still accepted must come through another save and load with equal fields.
 * The bound is shared with SaveFileHostileInputTests.
 */
using System.Runtime.Serialization;
using System.Text;
using CsCheck;
using Platform;
using StandardAssets;

namespace Game.Tests.Save.Robustness;

public class SaveFileFuzzTests
{
    // Valid files of every shape, ours and the reference formatter's (whose foreign-name variant uses other records).
    private static readonly byte[][] Seeds =
    [
        .. SaveCases.All.Select(name => SaveFile.Serialize(SaveCases.Make(name))),
        ReferenceFormatter.Serialize(SaveCases.Make("full progress"), "Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null",
            "System.Collections.Generic.List`1[[System.Int32, mscorlib, Version=2.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]",
            "mscorlib, Version=2.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089"),
    ];

    // Values that land on lengths, ids, counts and limits.
    private static readonly int[] Interesting =
        [0, 1, -1, 2, 3, 5, 8, 9, 255, 0x80, int.MaxValue, int.MinValue, 0x7FFFFFF0, SaveFile.MaxListLength, SaveFile.MaxListLength + 1, 1 << 24];

    private enum Mutation { SetByte, SetInt32, Truncate, Delete, Duplicate }

    /// <summary>
    /// Position may be any non-negative number because the file's length changes from step to step;
    /// Apply brings it into range. Value may be negative too.
    /// </summary>
    private static readonly Gen<(int Seed, (Mutation Kind, int Position, int Value, int Length)[] Steps)> Inputs =
        Gen.Select(
            Gen.Int[0, Seeds.Length - 1],
            Gen.Select(Gen.Enum<Mutation>(), Gen.Int[0, int.MaxValue], Gen.Int, Gen.Int[1, 24]).Array[1, 4]);

    private static byte[] Apply(byte[] seed, (Mutation Kind, int Position, int Value, int Length)[] steps)
    {
        // A copy, since the iterations share the seed arrays. Each step works on the length that
        // the steps before it left.
        var b = new List<byte>(seed);
        foreach (var (kind, position, value, length) in steps)
        {
            // Truncate or Delete can empty the list, and the modulo below would then divide by
            // zero.
            if (b.Count == 0)
                break;
            int at = position % b.Count;
            int n = Math.Min(length, b.Count - at);
            switch (kind)
            {
                case Mutation.SetByte:
                    b[at] = (byte)value;
                    break;
                case Mutation.SetInt32:
                    // The cast keeps the index from going negative: -1 becomes 4294967295, which
                    // modulo the 16 entries picks index 15.
                    int v = Interesting[(uint)value % Interesting.Length];
                    // Lowest byte first, so 255 is written as FF 00 00 00; near the end of the
                    // file only the bytes that fit are set.
                    for (int i = 0; i < 4 && at + i < b.Count; i++)
                        b[at + i] = (byte)(v >> (8 * i));
                    break;
                case Mutation.Truncate:
                    b.RemoveRange(at, b.Count - at);
                    break;
                case Mutation.Delete:
                    b.RemoveRange(at, n);
                    break;
                case Mutation.Duplicate:
                    b.InsertRange(at, b.GetRange(at, n));
                    break;
            }
        }
        return [.. b];
    }

    [Fact]
    public void Deserialize_OnlyEverRefusesWithTheFormatError_ForMutatedFiles()
    {
        Inputs.Sample((seed, steps) =>
        {
            byte[] bytes = Apply(Seeds[seed], steps);

            long before = GC.GetAllocatedBytesForCurrentThread();
            SaveData read = null;
            try
            {
                read = SaveFile.Deserialize(new MemoryStream(bytes));
            }
            catch (NrbfFormatException e)
            {
                // The decoder's documented failures are wrapped (its IOExceptions come from the bytes, the
                // stream being in memory); anything else would be a fault of ours.
                Assert.True(e.InnerException is null or SerializationException or NotSupportedException
                        or DecoderFallbackException or IOException,
                    $"unexpected failure inside: {e.InnerException}");
            }
            // Taken before the round trip below, so only the decoding counts, along with the
            // exception and the message built in the catch block.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated < SaveFileHostileInputTests.AllocationBound(bytes.Length),
                $"allocated {allocated} bytes for {bytes.Length} input bytes");

            // Whatever is accepted is a real record: it saves and reads back the same.
            if (read != null)
                SaveAssert.FieldsEqual(read, SaveFile.Deserialize(new MemoryStream(SaveFile.Serialize(read))));
        }, iter: 20_000, threads: 1);
    }
}
