using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Platform;

/// <summary>
/// The local record of what the SDK facades were asked to send: one JSON object per line in
/// "events.jsonl" in the persistent data directory. Nothing leaves the machine.
/// </summary>
public static class EventFile
{
    public const string FileName = "events.jsonl";

    /// <summary>Most recent lines kept in memory; the file has them all.</summary>
    public const int MaxLinesKept = 1024;

    /// <summary>The lines written since the last reset, the most recent <see cref="MaxLinesKept"/> of them, for tests and the developer panel.</summary>
    public static readonly List<string> Lines = new();

    private static bool _failedOnce;

    public static string PathInUse => Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>Appends one event: the facade, the kind of record, its name and its parameters in order.</summary>
    public static void Write(string sdk, string kind, string name, IEnumerable<KeyValuePair<string, object>> parameters)
    {
        var sb = new StringBuilder(128);
        using (var w = new Utf8JsonWriter(new StringBuilderStream(sb)))
        {
            w.WriteStartObject();
            w.WriteNumber("t", Math.Round(Time.realtimeSinceStartup, 3));
            w.WriteString("sdk", sdk);
            w.WriteString("kind", kind);
            w.WriteString("name", name);
            if (parameters != null)
            {
                w.WriteStartObject("params");
                foreach (var kv in parameters) WriteValue(w, kv.Key, kv.Value);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        string line = sb.ToString();
        // A long session writes without end; memory keeps only a recent window.
        if (Lines.Count >= MaxLinesKept) Lines.RemoveRange(0, MaxLinesKept / 4);
        Lines.Add(line);
        try
        {
            File.AppendAllText(PathInUse, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DirectoryNotFoundException)
        {
            if (_failedOnce) return;
            _failedOnce = true;
            Debug.LogWarning("Event file not writable (" + e.Message + "); events are kept in memory only.");
        }
    }

    private static void WriteValue(Utf8JsonWriter w, string key, object value)
    {
        switch (value)
        {
            case null: w.WriteNull(key); break;
            case int i: w.WriteNumber(key, i); break;
            case long l: w.WriteNumber(key, l); break;
            case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
            case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
            case bool b: w.WriteBoolean(key, b); break;
            case IFormattable fm: w.WriteString(key, fm.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteString(key, value.ToString()); break;
        }
    }

    internal static void Reset()
    {
        Lines.Clear();
        _failedOnce = false;
    }

    /// <summary>Lets the JSON writer append straight into a string builder (ASCII-safe output of the writer).</summary>
    private sealed class StringBuilderStream : Stream
    {
        private readonly StringBuilder _sb;
        public StringBuilderStream(StringBuilder sb) => _sb = sb;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _sb.Length;
        public override long Position { get => _sb.Length; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => _sb.Append(Encoding.UTF8.GetString(buffer, offset, count));
    }
}

/// <summary>The social network SDK: initialise with the application identifier, log app events.</summary>
public static class SocialSdk
{
    public static bool IsInitialized { get; private set; }
    public static string AppId { get; private set; }

    public static void Init(string appId)
    {
        AppId = appId;
        IsInitialized = true;
    }

    /// <summary>Logs an app event with its parameters in order (no numeric value is passed by the game).</summary>
    public static void LogAppEvent(string name, float? valueToSum, IEnumerable<KeyValuePair<string, object>> parameters) =>
        EventFile.Write("social", "appEvent", name, parameters);

    internal static void Reset()
    {
        IsInitialized = false;
        AppId = null;
    }
}

/// <summary>The analytics SDK: only initialised by the game.</summary>
public static class AnalyticsSdk
{
    public static bool IsInitialized { get; private set; }

    public static void Init() => IsInitialized = true;

    internal static void Reset() => IsInitialized = false;
}

/// <summary>The publisher's services SDK: level-progression handles and named custom events.</summary>
public static class PublisherSdk
{
    public sealed class LevelProgression
    {
        public int LevelNumber { get; }
        internal LevelProgression(int level) => LevelNumber = level;

        public void Start() => EventFile.Write("publisher", "progression", "start", Param(LevelNumber));
        public void Complete() => EventFile.Write("publisher", "progression", "complete", Param(LevelNumber));
        public void Fail() => EventFile.Write("publisher", "progression", "fail", Param(LevelNumber));

        private static KeyValuePair<string, object>[] Param(int level) => new[] { new KeyValuePair<string, object>("level", level) };
    }

    public static LevelProgression Level(int levelNumber) => new(levelNumber);

    public static void CustomEvent(string name) => EventFile.Write("publisher", "custom", name, null);
}
