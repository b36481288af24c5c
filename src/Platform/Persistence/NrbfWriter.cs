using System.Buffers.Binary;
using System.Text;

namespace Platform;

/// <summary>
/// Writes the binary object-graph format record by record. It covers the records a flat data record needs:
/// header, library, class records with primitive, system-class and primitive-array members, member references,
/// nulls, single-dimensional Int32 arrays and the end marker. Object ids are the caller's: the graph's
/// numbering is a property of the graph, not of the record encoding.
/// Given a stream, each record goes to it as it is written. Without one the records collect in the writer's own
/// buffer (<see cref="Written"/>), which <see cref="Reset"/> empties for the next graph: a writer kept for
/// the life of the game writes every graph without allocating once its buffer has grown to the largest.
/// </summary>
public sealed class NrbfWriter
{
    private enum RecordType : byte
    {
        SerializedStreamHeader = 0,
        ClassWithId = 1,
        SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        BinaryLibrary = 12,
        ArraySinglePrimitive = 15,
    }

    private readonly Stream _output;
    // Object id of the first record written with each layout; later records of that layout refer to it.
    private readonly Dictionary<NrbfClassLayout, int> _metadataIds = new(ReferenceEqualityComparer.Instance);
    private byte[] _buffer;
    private int _length;

    public NrbfWriter(Stream output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (!output.CanWrite)
            throw new ArgumentException("The stream is not writable.", nameof(output));
        _output = output;
        _buffer = new byte[256];
    }

    /// <summary>A writer into its own buffer, starting at <paramref name="capacity"/> bytes.</summary>
    public NrbfWriter(int capacity = 1024)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _buffer = new byte[capacity];
    }

    /// <summary>The bytes written since the last <see cref="Reset"/> (empty for a stream writer, whose bytes are in the stream).</summary>
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    /// <summary>Forgets what was written, and which layouts were described, so a new graph can start.</summary>
    public void Reset()
    {
        _length = 0;
        _metadataIds.Clear();
    }

    /// <summary>SerializationHeaderRecord: root id, header id -1, version 1.0.</summary>
    public void WriteHeader(int rootId)
    {
        PutRecordType(RecordType.SerializedStreamHeader);
        PutInt32(rootId);
        PutInt32(-1);
        PutInt32(1);
        PutInt32(0);
        Flush();
    }

    public void WriteLibrary(int libraryId, string libraryName)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(libraryId);
        ArgumentNullException.ThrowIfNull(libraryName);
        PutRecordType(RecordType.BinaryLibrary);
        PutInt32(libraryId);
        PutString(libraryName);
        Flush();
    }

    /// <summary>
    /// Starts a class record. The first use of <paramref name="layout"/> writes its full metadata
    /// (ClassWithMembersAndTypes, or SystemClassWithMembersAndTypes for system classes); later uses write
    /// ClassWithId. The member values follow, written by the caller in layout order.
    /// </summary>
    public void WriteClass(int objectId, NrbfClassLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        if (_metadataIds.TryGetValue(layout, out int metadataId))
        {
            PutRecordType(RecordType.ClassWithId);
            PutInt32(objectId);
            PutInt32(metadataId);
            Flush();
            return;
        }

        byte[] metadata = layout.EncodedMetadata ??= EncodeMetadata(layout);
        _metadataIds.Add(layout, objectId);
        bool system = layout.LibraryId == NrbfClassLayout.SystemLibrary;
        PutRecordType(system ? RecordType.SystemClassWithMembersAndTypes : RecordType.ClassWithMembersAndTypes);
        PutInt32(objectId);
        metadata.CopyTo(Take(metadata.Length));
        Flush();
    }

    /// <summary>A Boolean member value: one byte, 0 or 1.</summary>
    public void WriteBoolean(bool value)
    {
        PutByte(value ? (byte)1 : (byte)0);
        Flush();
    }

    /// <summary>An Int32 member value (little-endian).</summary>
    public void WriteInt32(int value)
    {
        PutInt32(value);
        Flush();
    }

    /// <summary>A Single member value, bit for bit (NaN payloads and negative zero survive).</summary>
    public void WriteSingle(float value) => WriteInt32(BitConverter.SingleToInt32Bits(value));

    public void WriteMemberReference(int idRef)
    {
        PutRecordType(RecordType.MemberReference);
        PutInt32(idRef);
        Flush();
    }

    public void WriteObjectNull()
    {
        PutRecordType(RecordType.ObjectNull);
        Flush();
    }

    /// <summary>
    /// ArraySinglePrimitive of Int32 with <paramref name="length"/> entries: <paramref name="values"/> first,
    /// zeros after them.
    /// </summary>
    public void WriteInt32Array(int objectId, ReadOnlySpan<int> values, int length)
    {
        if (length < values.Length)
            throw new ArgumentOutOfRangeException(nameof(length), "The array is shorter than its values.");
        PutRecordType(RecordType.ArraySinglePrimitive);
        PutInt32(objectId);
        PutInt32(length);
        PutByte((byte)NrbfPrimitiveType.Int32);
        Span<byte> items = Take(checked(length * 4));
        for (int i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteInt32LittleEndian(items[(4 * i)..], values[i]);
        items[(4 * values.Length)..].Clear();
        Flush();
    }

    /// <summary>
    /// A <c>List&lt;int&gt;</c> object (layout <see cref="NrbfClassLayout.Int32List"/>) whose element array
    /// is the object <paramref name="itemsId"/>.
    /// </summary>
    public void WriteInt32List(int objectId, int itemsId, int size, int version)
    {
        WriteClass(objectId, NrbfClassLayout.Int32List);
        WriteMemberReference(itemsId);
        WriteInt32(size);
        WriteInt32(version);
    }

    public void WriteMessageEnd()
    {
        PutRecordType(RecordType.MessageEnd);
        Flush();
    }

    // A layout's description never changes: encoded once, copied into every graph that uses it.
    private static byte[] EncodeMetadata(NrbfClassLayout layout)
    {
        var writer = new NrbfWriter(256);
        IReadOnlyList<NrbfMember> members = layout.Members;
        writer.PutString(layout.Name);
        writer.PutInt32(members.Count);
        for (int i = 0; i < members.Count; i++)
            writer.PutString(members[i].Name);
        for (int i = 0; i < members.Count; i++)
            writer.PutByte((byte)members[i].BinaryType);
        for (int i = 0; i < members.Count; i++)
        {
            NrbfMember m = members[i];
            switch (m.BinaryType)
            {
                case NrbfBinaryType.Primitive:
                case NrbfBinaryType.PrimitiveArray:
                    writer.PutByte((byte)m.PrimitiveType);
                    break;
                case NrbfBinaryType.SystemClass:
                    writer.PutString(m.ClassName);
                    break;
                default:
                    throw new NotSupportedException($"Member type {m.BinaryType} is not written by this writer.");
            }
        }
        if (layout.LibraryId != NrbfClassLayout.SystemLibrary)
            writer.PutInt32(layout.LibraryId);
        return writer.Written.ToArray();
    }

    private Span<byte> Take(int count)
    {
        int end = checked(_length + count);
        if (end > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(end, 2 * _buffer.Length));
        Span<byte> span = _buffer.AsSpan(_length, count);
        _length = end;
        return span;
    }

    // A stream writer hands each record on at once, so the stream always ends on a whole record.
    private void Flush()
    {
        if (_output == null || _length == 0)
            return;
        _output.Write(_buffer, 0, _length);
        _length = 0;
    }

    private void PutRecordType(RecordType type) => PutByte((byte)type);

    private void PutByte(byte value) => Take(1)[0] = value;

    private void PutInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);

    /// <summary>LengthPrefixedString: UTF-8 byte count in 7-bit groups, low group first, then the bytes.</summary>
    private void PutString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        int byteCount = Encoding.UTF8.GetByteCount(value);
        uint n = (uint)byteCount;
        while (n >= 0x80)
        {
            PutByte((byte)(n | 0x80));
            n >>= 7;
        }
        PutByte((byte)n);
        Encoding.UTF8.GetBytes(value, Take(byteCount));
    }
}
