namespace Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, string Context);

/// <summary>
/// The engine log. Every line is kept (up to a bound) for tests and the host, and handed to <see cref="Sink"/>
/// (the executable prints warnings and errors).
/// </summary>
public static class Debug
{
    /// <summary>Oldest lines are dropped past this many, so a long session cannot grow the log without end.</summary>
    public const int MaxEntries = 20000;

    private static readonly List<LogEntry> _entries = new();

    public static IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>Receives every line as it is written; survives <see cref="Engine.Reset"/>.</summary>
    [KeepAcrossReset("the executable installs it once, before the host starts")]
    public static Action<LogEntry> Sink;

    public static void Log(object message, EngineObject context = null) => Write(LogLevel.Info, message, context);
    public static void LogWarning(object message, EngineObject context = null) => Write(LogLevel.Warning, message, context);
    public static void LogError(object message, EngineObject context = null) => Write(LogLevel.Error, message, context);

    public static void LogException(Exception e, EngineObject context = null) =>
        Write(LogLevel.Error, e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace, context);

    private static void Write(LogLevel level, object message, EngineObject context)
    {
        var entry = new LogEntry(level, message?.ToString() ?? "Null", context is null ? null : context.name);
        if (_entries.Count >= MaxEntries) _entries.RemoveRange(0, MaxEntries / 4);
        _entries.Add(entry);
        Sink?.Invoke(entry);
    }

    internal static void Clear() => _entries.Clear();
}
