/*
 * Walks the bytes of a save and returns its top-level records together with the offsets of their
 * ids and values, so tests can check the layout and patch numbers in place with SetI32. Records
 * reads from the front with a single position, which Values and Str advance by reference, and
 * stops at the end record. The layout of a class is remembered under its object id, so a
 * ClassWithId record can be read only after the record it refers to. Record and member kinds
 * outside the handled set throw NotSupportedException, so a new kind of field in the save needs
 * support here too.
 */
using System.Buffers.Binary;
using System.Text;

namespace Game.Tests.Save;

/// <summary>A member value found by <see cref="RecordScan"/>, with where its bytes start.</summary>
internal sealed record ScannedValue(object Value, int Offset);

/// <summary>An object reference value.</summary>
internal sealed record Ref(int Id);

/// <summary>One top-level record: type code, ids, and for class records the member values in order.</summary>
internal sealed record ScannedRecord(
    int Type, int Offset, int Id, int IdOffset, int MetadataId, string ClassName, int Length, int LengthOffset,
    IReadOnlyList<(string Name, ScannedValue Value)> Members)
{
    /// <summary>
    /// Throws when the name is missing or appears twice, so a misspelled member fails the test and
    /// does not pass as null.
    /// </summary>
    public ScannedValue this[string member] => Members.Single(m => m.Name == member).Value;
}

/// <summary>
/// A deliberately small walker of the records a save file may hold, written independently of the product's
/// writer and reader so tests can check the layout record by record and patch values at known offsets.
/// </summary>
internal static class RecordScan
{
    /// <summary>
    /// These are the record type numbers of the .NET binary format, as they stand in the first byte
    /// of each record.
    /// </summary>
    public const int Header = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
        MemberReference = 9, ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12, ArraySinglePrimitive = 15;

    /// <summary>
    /// Expects a complete save: there is no check for running out of bytes, so truncated input ends
    /// in an exception. Bytes after the end record are not looked at.
    /// </summary>
    public static List<ScannedRecord> Records(byte[] b)
    {
        var records = new List<ScannedRecord>();
        var layouts = new Dictionary<int, (string Name, List<(string Name, int BinaryType, int Primitive)> Members)>();
        int p = 0;
        while (true)
        {
            int start = p;
            int type = b[p++];
            switch (type)
            {
                case Header:
                    records.Add(new(type, start, I32(b, p), p, 0, null, 0, 0, []));
                    // The header body is four Int32 values, and only the first, the root id, is
                    // kept.
                    p += 16;
                    break;
                case BinaryLibrary:
                {
                    int id = I32(b, p);
                    p += 4;
                    string name = Str(b, ref p);
                    // The id follows the type byte directly, hence start + 1; the other records
                    // with an id of their own use the same offset.
                    records.Add(new(type, start, id, start + 1, 0, name, 0, 0, []));
                    break;
                }
                case ClassWithMembersAndTypes:
                case SystemClassWithMembersAndTypes:
                {
                    int id = I32(b, p);
                    p += 4;
                    string name = Str(b, ref p);
                    int count = I32(b, p);
                    p += 4;
                    var names = new string[count];
                    // The format stores all the names, then all the type bytes, then the extra
                    // type details, so these loops cannot be merged into one.
                    for (int i = 0; i < count; i++)
                        names[i] = Str(b, ref p);
                    var kinds = new int[count];
                    for (int i = 0; i < count; i++)
                        kinds[i] = b[p++];
                    var members = new List<(string, int, int)>();
                    for (int i = 0; i < count; i++)
                    {
                        // Primitives (0) and primitive arrays (7) carry one more byte for the
                        // element type. A system class (3) carries its name, which is read only to
                        // move past it.
                        int prim = 0;
                        if (kinds[i] is 0 or 7)
                            prim = b[p++];
                        else if (kinds[i] == 3)
                            Str(b, ref p);
                        else
                            throw new NotSupportedException($"binary type {kinds[i]}");
                        members.Add((names[i], kinds[i], prim));
                    }
                    // Only this record type ends its description with a four-byte library id.
                    // Failing to skip it would shift every value after it.
                    if (type == ClassWithMembersAndTypes)
                        p += 4;
                    layouts[id] = (name, members);
                    records.Add(new(type, start, id, start + 1, 0, name, 0, 0, Values(b, ref p, members)));
                    break;
                }
                case ClassWithId:
                {
                    int id = I32(b, p);
                    int meta = I32(b, p + 4);
                    p += 8;
                    // This record has no names or types of its own, so they come from the earlier
                    // record; an id not seen yet throws.
                    var layout = layouts[meta];
                    records.Add(new(type, start, id, start + 1, meta, layout.Name, 0, 0, Values(b, ref p, layout.Members)));
                    break;
                }
                case ArraySinglePrimitive:
                {
                    int id = I32(b, p);
                    int length = I32(b, p + 4);
                    // After the id and the length comes one byte for the element type, where 8 is
                    // Int32. The three together make the 9 bytes skipped below.
                    if (b[p + 8] != 8)
                        throw new NotSupportedException("only Int32 arrays");
                    p += 9;
                    var items = new List<(string, ScannedValue)>();
                    // Items are named by index, such as "[0]", and each keeps its own offset so
                    // that a test can overwrite a single slot.
                    for (int i = 0; i < length; i++, p += 4)
                        items.Add(($"[{i}]", new ScannedValue(I32(b, p), p)));
                    // The length sits after the type byte and the four-byte id, hence start + 5.
                    records.Add(new(type, start, id, start + 1, 0, null, length, start + 5, items));
                    break;
                }
                case MessageEnd:
                    records.Add(new(type, start, 0, 0, 0, null, 0, 0, []));
                    return records;
                default:
                    throw new NotSupportedException($"record type {type} at {start}");
            }
        }
    }

    /// <summary>
    /// Values are stored in member order with nothing to identify them, so a wrong width for one
    /// member would misread the rest. Primitives stand inline, while other members begin with a
    /// small record of their own: a reference or a null.
    /// </summary>
    private static List<(string, ScannedValue)> Values(byte[] b, ref int p, List<(string Name, int BinaryType, int Primitive)> members)
    {
        var values = new List<(string, ScannedValue)>();
        foreach (var (name, kind, prim) in members)
        {
            int at = p;
            object v;
            if (kind == 0)
            {
                switch (prim)
                {
                    // The codes are 1 for Boolean in one byte, 8 for Int32 and 11 for Single, each
                    // of these two in four bytes.
                    case 1: v = b[p] != 0; p += 1; break;
                    case 8: v = I32(b, p); p += 4; break;
                    case 11: v = BinaryPrimitives.ReadSingleLittleEndian(b.AsSpan(p)); p += 4; break;
                    default: throw new NotSupportedException($"primitive {prim}");
                }
            }
            else
            {
                int rec = b[p++];
                if (rec == MemberReference)
                {
                    v = new Ref(I32(b, p));
                    // Moves the offset past the marker byte to the id itself, so a test can pass
                    // it straight to SetI32. A null keeps the offset of its marker.
                    at = p;
                    p += 4;
                }
                else if (rec == ObjectNull)
                    v = null;
                else
                    throw new NotSupportedException($"inline record {rec}");
            }
            values.Add((name, new ScannedValue(v, at)));
        }
        return values;
    }

    public static int I32(byte[] b, int p) => BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(p));

    /// <summary>
    /// Changes the caller's array in place and always writes four bytes, so offsets scanned earlier
    /// stay valid.
    /// </summary>
    public static void SetI32(byte[] b, int p, int value) => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(p), value);

    private static string Str(byte[] b, ref int p)
    {
        // The length comes in groups of seven bits, lowest first, and a set high bit means another
        // byte follows. For example, 0x96 0x01 gives 22 + (1 << 7) = 150, while lengths below 128
        // take one byte. It counts UTF-8 bytes, not characters.
        int length = 0, shift = 0;
        byte part;
        do
        {
            part = b[p++];
            length |= (part & 0x7F) << shift;
            shift += 7;
        } while ((part & 0x80) != 0);
        string s = Encoding.UTF8.GetString(b, p, length);
        p += length;
        return s;
    }
}
