using StandardAssets;

namespace Desktop;

/// <summary>
/// <c>save show FILE</c> prints the save record as JSON; <c>save write FILE</c> reads JSON from standard input
/// and replaces the file with it. Exit codes: 0 done, 1 the file could not be written, 2 bad usage, a missing
/// or unreadable file, or bad JSON (the file is then left untouched).
/// </summary>
public static class SaveCommand
{
    public const int Ok = 0;
    public const int WriteFailed = 1;
    public const int BadInput = 2;

    private const string Usage =
        "usage: lifespheres save show FILE       print the save file as JSON\n" +
        "       lifespheres save write FILE      replace the save file with JSON read from standard input";

    public static int Run(string[] args, TextReader stdin, TextWriter stdout, TextWriter stderr)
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

    private static int Write(string path, TextReader stdin, TextWriter stderr)
    {
        string json = stdin.ReadToEnd();
        if (!SaveJson.TryFromJson(json, out SaveData data, out string error))
            return Fail(stderr, "save: " + error);
        if (!SaveFile.Write(data, path, out error))
        {
            stderr.WriteLine("save: " + error);
            return WriteFailed;
        }
        return Ok;
    }

    private static int Fail(TextWriter stderr, string message)
    {
        stderr.WriteLine(message);
        return BadInput;
    }
}
