using System.Formats.Nrbf;
using Platform;

/// <summary>
/// The writer keeps one buffer and each layout's encoded description from graph to graph; what it writes must not
/// depend on that, nor on how long its strings are in bytes.
/// </summary>
public sealed class NrbfWriterTests
{
    private const string ShortLibrary = "Lib, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    // Library, class and member names; their lengths in UTF-8 bytes decide how long each length prefix is.
    public static TheoryData<string> Shapes => new(["short names", "names past one prefix byte", "names past two prefix bytes", "names with non-ASCII letters"]);

    private static (string library, string className, string[] members) Names(string shape) => shape switch
    {
        "short names" => (ShortLibrary, "Ns.Record", ["a", "b", "list"]),
        "names past one prefix byte" => ("Lib" + new string('x', 140) + ", Version=1.0.0.0, Culture=neutral, PublicKeyToken=null",
            "Ns." + new string('C', 200), [new string('a', 128), new string('b', 127), "list"]),
        "names past two prefix bytes" => (ShortLibrary, "Ns." + new string('C', 16400), [new string('a', 16384), "b", "list"]),
        // 'ö' and 'ß' take two bytes each, so a count of characters would be a wrong length.
        "names with non-ASCII letters" => (ShortLibrary, "Spiel.Größe" + new string('ö', 70), ["maß", new string('ß', 64), "list"]),
        _ => throw new ArgumentException(shape),
    };

    private static void WriteGraph(NrbfWriter w, string shape, int a, int[] items)
    {
        var (library, className, members) = Names(shape);
        var layout = new NrbfClassLayout(className, 2,
            NrbfMember.Primitive(members[0], NrbfPrimitiveType.Int32),
            NrbfMember.Primitive(members[1], NrbfPrimitiveType.Boolean),
            NrbfMember.SystemClass(members[2], NrbfClassLayout.Int32ListName));
        w.WriteHeader(1);
        w.WriteLibrary(2, library);
        w.WriteClass(1, layout);
        w.WriteInt32(a);
        w.WriteBoolean(true);
        w.WriteMemberReference(3);
        w.WriteInt32List(3, 4, items.Length, 7);
        w.WriteInt32Array(4, items, items.Length + 2);
        w.WriteMessageEnd();
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ABufferWriterUsedAgain_WritesWhatAStreamWriterWrites_AndTheStandardReaderReadsIt(string shape)
    {
        var stream = new MemoryStream();
        WriteGraph(new NrbfWriter(stream), shape, -5, [1, int.MinValue, int.MaxValue]);
        var reused = new NrbfWriter(16);
        // A longer graph first, so anything left over from it would show in the second.
        WriteGraph(reused, shape, 9, new int[5000]);
        reused.Reset();
        WriteGraph(reused, shape, -5, [1, int.MinValue, int.MaxValue]);

        Assert.Equal(Convert.ToHexString(stream.ToArray()), Convert.ToHexString(reused.Written));

        var (library, className, members) = Names(shape);
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(reused.Written.ToArray()));
        Assert.Equal(className, root.TypeName.FullName);
        Assert.Equal(library, root.TypeName.AssemblyName?.FullName);
        Assert.Equal((-5, true), (root.GetInt32(members[0]), root.GetBoolean(members[1])));
        var list = root.GetClassRecord(members[2]);
        Assert.Equal(3, list.GetInt32("_size"));
        Assert.Equal([1, int.MinValue, int.MaxValue, 0, 0], ((SZArrayRecord<int>)list.GetArrayRecord("_items")).GetArray());
    }

    [Fact]
    public void ABufferWriter_AllocatesNothing_OnceItHasWrittenTheLargestGraph()
    {
        var w = new NrbfWriter(16);
        int[] items = new int[300];
        WriteGraph(w, "short names", 1, items);
        var layout = new NrbfClassLayout("Ns.Record", 2, NrbfMember.Primitive("a", NrbfPrimitiveType.Int32));
        void Graph()
        {
            w.Reset();
            w.WriteHeader(1);
            w.WriteLibrary(2, ShortLibrary);
            w.WriteClass(1, layout);
            w.WriteInt32(3);
            w.WriteInt32List(3, 4, items.Length, 1);
            w.WriteInt32Array(4, items, items.Length);
            w.WriteMessageEnd();
        }
        Graph();

        Assert.Equal(0, SteadyAllocations.Least(50, Graph));
    }
}
