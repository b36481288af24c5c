namespace Platform;

/// <summary>How a member's type is described in a class record (BinaryTypeEnumeration).</summary>
public enum NrbfBinaryType : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}

/// <summary>Primitive type codes (PrimitiveTypeEnumeration).</summary>
public enum NrbfPrimitiveType : byte
{
    Boolean = 1,
    Byte = 2,
    Char = 3,
    Decimal = 5,
    Double = 6,
    Int16 = 7,
    Int32 = 8,
    Int64 = 9,
    SByte = 10,
    Single = 11,
    TimeSpan = 12,
    DateTime = 13,
    UInt16 = 14,
    UInt32 = 15,
    UInt64 = 16,
}

/// <summary>One member of a class layout: its name and the type information written for it.</summary>
public readonly struct NrbfMember
{
    public readonly string Name;
    public readonly NrbfBinaryType BinaryType;
    /// <summary>For <see cref="NrbfBinaryType.Primitive"/> and <see cref="NrbfBinaryType.PrimitiveArray"/>.</summary>
    public readonly NrbfPrimitiveType PrimitiveType;
    /// <summary>For <see cref="NrbfBinaryType.SystemClass"/>.</summary>
    public readonly string ClassName;

    private NrbfMember(string name, NrbfBinaryType binaryType, NrbfPrimitiveType primitiveType, string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        BinaryType = binaryType;
        PrimitiveType = primitiveType;
        ClassName = className;
    }

    public static NrbfMember Primitive(string name, NrbfPrimitiveType type) =>
        new(name, NrbfBinaryType.Primitive, type, null);

    public static NrbfMember PrimitiveArray(string name, NrbfPrimitiveType type) =>
        new(name, NrbfBinaryType.PrimitiveArray, type, null);

    public static NrbfMember SystemClass(string name, string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        return new(name, NrbfBinaryType.SystemClass, 0, className);
    }
}

/// <summary>
/// The metadata of a class record: name, members and library. The writer emits it in full the first time a
/// layout is used in a stream and refers back to that object (ClassWithId) afterwards, as the standard writer does.
/// </summary>
public sealed class NrbfClassLayout
{
    /// <summary>Library id for classes of the system library, which have no BinaryLibrary record.</summary>
    public const int SystemLibrary = 0;

    public string Name { get; }
    /// <summary>Id of the BinaryLibrary record the class belongs to, or <see cref="SystemLibrary"/>.</summary>
    public int LibraryId { get; }
    public IReadOnlyList<NrbfMember> Members => _members;

    private readonly NrbfMember[] _members;

    /// <summary>What follows the object id in the layout's full record, filled by the writer on first use.</summary>
    internal byte[] EncodedMetadata;

    public NrbfClassLayout(string name, int libraryId, params NrbfMember[] members)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(members);
        ArgumentOutOfRangeException.ThrowIfNegative(libraryId);
        Name = name;
        LibraryId = libraryId;
        _members = (NrbfMember[])members.Clone();
    }

    /// <summary>
    /// The standard name of <c>List&lt;int&gt;</c>, as the framework's own writer spells it (the list type is
    /// forwarded from mscorlib), so other readers resolve it.
    /// </summary>
    public const string Int32ListName =
        "System.Collections.Generic.List`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    /// <summary><c>List&lt;int&gt;</c>: <c>_items</c> (int array), <c>_size</c>, <c>_version</c>.</summary>
    [KeepAcrossReset("the list's layout never changes; what it caches is its own encoding")]
    public static readonly NrbfClassLayout Int32List = new(
        Int32ListName,
        SystemLibrary,
        NrbfMember.PrimitiveArray("_items", NrbfPrimitiveType.Int32),
        NrbfMember.Primitive("_size", NrbfPrimitiveType.Int32),
        NrbfMember.Primitive("_version", NrbfPrimitiveType.Int32));
}
