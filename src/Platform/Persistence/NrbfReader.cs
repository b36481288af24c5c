using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace Platform;

/// <summary>The bytes are not a readable object graph of the expected shape.</summary>
public sealed class NrbfFormatException : Exception
{
    public NrbfFormatException(string message) : base(message) { }
    public NrbfFormatException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>
/// Reads object graphs through System.Formats.Nrbf, which never loads or instantiates a type named by the
/// stream. References are resolved by the decoder, so nothing here depends on the ids a writer chose. Every
/// accessor checks the member's presence and exact value type and throws <see cref="NrbfFormatException"/>
/// otherwise; no other exception leaves this class for any input bytes.
/// </summary>
public static class NrbfReader
{
    private static readonly PayloadOptions Options = new()
    {
        // Our graphs have at most a generic type with one argument; anything deeper is hostile.
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 16 },
        UndoTruncatedTypeNames = false,
    };

    /// <summary>
    /// Reads at most <paramref name="maxBytes"/> from <paramref name="input"/> and decodes one graph whose root
    /// is a class record. Larger inputs are refused before decoding. Failures of the stream itself surface as
    /// the stream's own exceptions (<see cref="IOException"/>); bad bytes as <see cref="NrbfFormatException"/>.
    /// </summary>
    public static ClassRecord DecodeClassRecord(Stream input, int maxBytes)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);

        MemoryStream buffer = ReadBounded(input, maxBytes);
        SerializationRecord root;
        try
        {
            // A seekable stream lets the decoder check every declared length against the bytes that remain.
            root = NrbfDecoder.Decode(buffer, Options, leaveOpen: false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new NrbfFormatException("not a readable object graph: " + e.Message, e);
        }
        return root as ClassRecord
            ?? throw new NrbfFormatException($"the root is a {root.RecordType} record, not a class");
    }

    /// <summary>True when the record's type name is that of <paramref name="type"/>; library names are ignored.</summary>
    public static bool IsOfType(SerializationRecord record, Type type)
    {
        ArgumentNullException.ThrowIfNull(record);
        try
        {
            return record.TypeNameMatches(type);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new NrbfFormatException("unreadable type name: " + e.Message, e);
        }
    }

    /// <summary>The record's full type name without its library, for messages.</summary>
    public static string TypeNameOf(SerializationRecord record)
    {
        try
        {
            return record.TypeName.FullName;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return "(unreadable type name: " + e.Message + ")";
        }
    }

    public static bool ReadBoolean(ClassRecord record, string member) => Read<bool>(record, member, "Boolean");

    public static int ReadInt32(ClassRecord record, string member) => Read<int>(record, member, "Int32");

    public static float ReadSingle(ClassRecord record, string member) => Read<float>(record, member, "Single");

    /// <summary>
    /// A <c>List&lt;int&gt;</c> member: null for a null value, otherwise exactly <c>_size</c> entries of its
    /// element array, with <c>0 ≤ _size ≤ array length ≤ maxLength</c> enforced. The list's capacity is the
    /// array length, as it was when written.
    /// </summary>
    public static List<int> ReadInt32List(ClassRecord record, string member, int maxLength)
    {
        object raw = GetRaw(record, member);
        if (raw is null)
            return null;
        if (raw is not ClassRecord list || !IsOfType(list, typeof(List<int>)))
            throw new NrbfFormatException($"{member}: expected a list of Int32, found {Describe(raw)}");

        int size = Read<int>(list, "_size", "Int32", member);
        object items = GetRaw(list, "_items", member);
        if (items is not SZArrayRecord<int> array)
            throw new NrbfFormatException($"{member}._items: expected an Int32 array, found {Describe(items)}");

        int length = array.Length;
        if (length > maxLength)
            throw new NrbfFormatException($"{member}: array length {length} exceeds the limit of {maxLength}");
        if (size < 0 || size > length)
            throw new NrbfFormatException($"{member}: _size {size} is outside the array length {length}");

        int[] values;
        try
        {
            values = array.GetArray();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new NrbfFormatException($"{member}: unreadable array: {e.Message}", e);
        }
        var result = new List<int>(length);
        result.AddRange(values.AsSpan(0, size));
        return result;
    }

    private static T Read<T>(ClassRecord record, string member, string typeName, string owner = null)
    {
        object raw = GetRaw(record, member, owner);
        if (raw is T value)
            return value;
        throw new NrbfFormatException($"{Qualify(owner, member)}: expected {typeName}, found {Describe(raw)}");
    }

    private static object GetRaw(ClassRecord record, string member, string owner = null)
    {
        ArgumentNullException.ThrowIfNull(record);
        try
        {
            if (!record.HasMember(member))
                throw new NrbfFormatException($"{Qualify(owner, member)}: member missing");
            return record.GetRawValue(member);
        }
        catch (NrbfFormatException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new NrbfFormatException($"{Qualify(owner, member)}: unreadable value: {e.Message}", e);
        }
    }

    private static string Qualify(string owner, string member) => owner is null ? member : owner + "." + member;

    private static string Describe(object raw) => raw switch
    {
        null => "null",
        SerializationRecord r => $"{r.RecordType} record of type {TypeNameOf(r)}",
        _ => raw.GetType().Name,
    };

    private static MemoryStream ReadBounded(Stream input, int maxBytes)
    {
        if (input.CanSeek)
        {
            long remaining = input.Length - input.Position;
            if (remaining > maxBytes)
                throw new NrbfFormatException($"the data is larger than {maxBytes} bytes");
            byte[] bytes = new byte[remaining];
            input.ReadExactly(bytes);
            return new MemoryStream(bytes, writable: false);
        }

        var buffer = new MemoryStream();
        byte[] chunk = new byte[Math.Min(maxBytes + 1, 16 * 1024)];
        long total = 0;
        int n;
        while ((n = input.Read(chunk, 0, chunk.Length)) > 0)
        {
            total += n;
            if (total > maxBytes)
                throw new NrbfFormatException($"the data is larger than {maxBytes} bytes");
            buffer.Write(chunk, 0, n);
        }
        buffer.Position = 0;
        return buffer;
    }
}
