using System.Text;
using Platform;
using StandardAssets;

namespace Desktop;

/// <summary>
/// <c>save show FILE</c> prints the save record as JSON; <c>save write FILE</c> reads JSON from standard input
/// and replaces the file with it. Exit codes: 0 done, 1 the file could not be written (or a running game holds its
/// directory), 2 bad usage, a missing or unreadable file, or bad input of any kind (the file is then left untouched).
/// </summary>
public static class SaveCommand
{
    public const int Ok = 0;
    public const int WriteFailed = 1;
    public const int BadInput = 2;

    private const string Usage =
        "usage: lifespheres save show FILE       print the save file as JSON\n" +
        "       lifespheres save write FILE      replace the save file with JSON read from standard input";

    /// <summary>Most bytes read from standard input: the save file's own limit; a record's JSON is a few hundred.</summary>
    public const int MaxInputBytes = SaveFile.MaxFileBytes;

    public static int Run(string[] args, Stream stdin, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(stdin);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        if (args is not { Length: 3 } || args[0] != "save" || string.IsNullOrEmpty(args[2]))
            return Fail(stderr, Usage);

        string path = args[2];
        return args[1] switch
        {
            "show" => Show(path, stdout, stderr),
            "write" => Write(path, stdin, stderr),
            _ => Fail(stderr, Usage),
        };
    }

    private static int Show(string path, TextWriter stdout, TextWriter stderr)
    {
        // Read, not Load: inspecting a broken file must not move it aside.
        SaveLoadResult result = SaveFile.Read(path);
        if (result.Status != SaveLoadStatus.Loaded)
            return Fail(stderr, "save: " + result.Message);
        stdout.WriteLine(SaveJson.ToJson(result.Data));
        return Ok;
    }

    private static int Write(string path, Stream stdin, TextWriter stderr)
    {
        if (!TryReadInput(stdin, out string json, out string error) || !SaveJson.TryFromJson(json, out SaveData data, out error))
            return Fail(stderr, "save: " + error);
        try
        {
            // A running game owns its data directory; writing under it would be overwritten or lost.
            using (DataDirectory.Hold(Path.GetDirectoryName(Path.GetFullPath(path))))
            {
                if (!SaveFile.Write(data, path, out error))
                {
                    stderr.WriteLine("save: " + error);
                    return WriteFailed;
                }
            }
        }
        catch (DataDirectoryException e)
        {
            stderr.WriteLine("save: " + e.Message);
            return WriteFailed;
        }
        return Ok;
    }

    /// <summary>At most <see cref="MaxInputBytes"/> of strict UTF-8, a byte order mark allowed.</summary>
    private static bool TryReadInput(Stream stdin, out string text, out string error)
    {
        text = null;
        var buffer = new MemoryStream();
        var chunk = new byte[16384];
        try
        {
            int n;
            while ((n = stdin.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (buffer.Length + n > MaxInputBytes)
                {
                    error = $"standard input holds more than {MaxInputBytes} bytes; a save record's JSON is far smaller";
                    return false;
                }
                buffer.Write(chunk, 0, n);
            }
        }
        catch (IOException e)
        {
            error = "could not read standard input: " + e.Message;
            return false;
        }
        var bytes = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
        try
        {
            text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            error = "standard input is not UTF-8 text";
            return false;
        }
        error = null;
        return true;
    }

    private static int Fail(TextWriter stderr, string message)
    {
        stderr.WriteLine(message);
        return BadInput;
    }
}
