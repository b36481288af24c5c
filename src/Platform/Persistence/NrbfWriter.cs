using System.Buffers.Binary;
using System.Text;

namespace Platform;

/// <summary>
/// Writes the binary object-graph format record by record. It covers the records a flat data record needs:
/// header, library, class records with primitive, system-class and primitive-array members, member references,
/// nulls, single-dimensional Int32 arrays and the end marker. Object ids are the caller's: the graph's
/// numbering is a property of the graph, not of the record encoding.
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
    private readonly byte[] _scratch = new byte[16];

    public NrbfWriter(Stream output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (!output.CanWrite)
            throw new ArgumentException("The stream is not writable.", nameof(output));
        _output = output;
    }

    /// <summary>SerializationHeaderRecord: root id, header id -1, version 1.0.</summary>
    public void WriteHeader(int rootId)
    {
        WriteRecordType(RecordType.SerializedStreamHeader);
        WriteInt32(rootId);
        WriteInt32(-1);
        WriteInt32(1);
        WriteInt32(0);
    }

    public void WriteLibrary(int libraryId, string libraryName)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(libraryId);
        WriteRecordType(RecordType.BinaryLibrary);
        WriteInt32(libraryId);
        WriteString(libraryName);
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
            WriteRecordType(RecordType.ClassWithId);
            WriteInt32(objectId);
            WriteInt32(metadataId);
            return;
        }

        _metadataIds.Add(layout, objectId);
        bool system = layout.LibraryId == NrbfClassLayout.SystemLibrary;
        WriteRecordType(system ? RecordType.SystemClassWithMembersAndTypes : RecordType.ClassWithMembersAndTypes);

        IReadOnlyList<NrbfMember> members = layout.Members;
        WriteInt32(objectId);
        WriteString(layout.Name);
        WriteInt32(members.Count);
        for (int i = 0; i < members.Count; i++)
            WriteString(members[i].Name);
        for (int i = 0; i < members.Count; i++)
            WriteByte((byte)members[i].BinaryType);
        for (int i = 0; i < members.Count; i++)
        {
            NrbfMember m = members[i];
            switch (m.BinaryType)
            {
                case NrbfBinaryType.Primitive:
                case NrbfBinaryType.PrimitiveArray:
                    WriteByte((byte)m.PrimitiveType);
                    break;
                case NrbfBinaryType.SystemClass:
                    WriteString(m.ClassName);
                    break;
                default:
                    throw new NotSupportedException($"Member type {m.BinaryType} is not written by this writer.");
            }
        }
        if (!system)
            WriteInt32(layout.LibraryId);
    }

    /// <summary>A Boolean member value: one byte, 0 or 1.</summary>
    public void WriteBoolean(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    /// <summary>An Int32 member value (little-endian).</summary>
    public void WriteInt32(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(_scratch, value);
        _output.Write(_scratch, 0, 4);
    }

    /// <summary>A Single member value, bit for bit (NaN payloads and negative zero survive).</summary>
    public void WriteSingle(float value) => WriteInt32(BitConverter.SingleToInt32Bits(value));

    public void WriteMemberReference(int idRef)
    {
        WriteRecordType(RecordType.MemberReference);
        WriteInt32(idRef);
    }

    public void WriteObjectNull() => WriteRecordType(RecordType.ObjectNull);

    /// <summary>
    /// ArraySinglePrimitive of Int32 with <paramref name="length"/> entries: <paramref name="values"/> first,
    /// zeros after them.
    /// </summary>
    public void WriteInt32Array(int objectId, ReadOnlySpan<int> values, int length)
    {
        if (length < values.Length)
            throw new ArgumentOutOfRangeException(nameof(length), "The array is shorter than its values.");
        WriteRecordType(RecordType.ArraySinglePrimitive);
        WriteInt32(objectId);
        WriteInt32(length);
        WriteByte((byte)NrbfPrimitiveType.Int32);
        for (int i = 0; i < values.Length; i++)
            WriteInt32(values[i]);
        Array.Clear(_scratch);
        for (int rest = length - values.Length; rest > 0; rest -= 4)
            _output.Write(_scratch, 0, Math.Min(rest, 4) * 4);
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

    public void WriteMessageEnd() => WriteRecordType(RecordType.MessageEnd);

    private void WriteRecordType(RecordType type) => WriteByte((byte)type);

    private void WriteByte(byte value) => _output.WriteByte(value);

    /// <summary>LengthPrefixedString: UTF-8 byte count in 7-bit groups, low group first, then the bytes.</summary>
    private void WriteString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        int byteCount = Encoding.UTF8.GetByteCount(value);
        uint n = (uint)byteCount;
        while (n >= 0x80)
        {
            WriteByte((byte)(n | 0x80));
            n >>= 7;
        }
        WriteByte((byte)n);

        byte[] bytes = Encoding.UTF8.GetBytes(value);
        _output.Write(bytes, 0, bytes.Length);
    }
}
