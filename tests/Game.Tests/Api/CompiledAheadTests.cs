using System.Reflection.PortableExecutable;
using Desktop;

namespace Game.Tests.Api;

/// <summary>
/// The start's own reading of an assembly's headers says "compiled ahead" exactly where the runtime's metadata
/// reader finds a native-code header: the framework's images are, the test assembly is not.
/// </summary>
public sealed class CompiledAheadTests
{
    [Fact]
    public void Reading_the_headers_by_hand_agrees_with_the_metadata_reader()
    {
        var paths = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic && !string.IsNullOrEmpty(a.Location))
            .Select(a => a.Location).Distinct().ToList();
        int ahead = 0, plain = 0;
        foreach (var path in paths)
        {
            bool want;
            using (var file = File.OpenRead(path))
            using (var pe = new PEReader(file))
                want = pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
            Assert.True(want == CodeWarmer.CompiledAhead(path), path);
            if (want) ahead++;
            else plain++;
        }
        // Both answers were met, or the comparison proved nothing.
        Assert.True(ahead > 0 && plain > 0, $"{ahead} compiled ahead, {plain} plain");
    }

    [Fact]
    public void A_file_that_is_no_image_is_not_compiled_ahead()
    {
        string dir = Directory.CreateTempSubdirectory("lifespheres-pe-").FullName;
        try
        {
            foreach (var (name, bytes) in new[] { ("empty", Array.Empty<byte>()), ("short", new byte[] { 0x4D, 0x5A, 1, 2 }), ("text", "MZ not an image at all, only words"u8.ToArray()) })
            {
                string path = Path.Combine(dir, name);
                File.WriteAllBytes(path, bytes);
                Assert.False(CodeWarmer.CompiledAhead(path), name);
            }
            Assert.False(CodeWarmer.CompiledAhead(Path.Combine(dir, "missing")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
