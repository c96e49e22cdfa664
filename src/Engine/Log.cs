namespace Engine;

/// <summary>
/// The engine's log: levels, a context object per entry, pluggable sinks and a switch for the
/// informational lines. Warnings, errors and notices always reach the sinks: a save that fails in a
/// build whose log is switched off must still be said.
/// </summary>
public static class Log
{
    private static readonly object SinkLock = new();
    private static ILogSink[] _sinks = Array.Empty<ILogSink>();

    /// <summary>The most characters of one value (a stored text, a file name) a log line shows.</summary>
    public const int MaxValueLength = 300;

    /// <summary>When off, informational lines do not reach the sinks; every other level still does.</summary>
    public static bool Enabled { get; set; } = true;

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (SinkLock)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (SinkLock)
        {
            _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
        }
    }

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context, null);

    /// <summary>What the platform itself shows the player (a delivered reminder): said whatever the switch.</summary>
    public static void Notice(string message, object? context = null) => Write(LogLevel.Notice, message, context, null);

    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context, null);

    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context, null);

    public static void Exception(Exception exception, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Exception, exception.Message, context, exception);
    }

    /// <summary>
    /// A value to put in a log line, cut to <see cref="MaxValueLength"/> characters: a damaged record of
    /// megabytes must not be copied into the log whole.
    /// </summary>
    public static string Clip(string? value) =>
        value == null || value.Length <= MaxValueLength
            ? value ?? string.Empty
            : string.Concat(value.AsSpan(0, MaxValueLength), $"… ({value.Length} characters)");

    /// <summary>Drops every sink and switches logging back on (a host's disposal calls it).</summary>
    internal static void ResetSinks()
    {
        lock (SinkLock)
        {
            _sinks = Array.Empty<ILogSink>();
        }

        Enabled = true;
    }

    private static void Write(LogLevel level, string message, object? context, Exception? exception)
    {
        if (level == LogLevel.Info && !Enabled)
        {
            return;
        }

        var entry = new LogEntry(level, message ?? string.Empty, context, exception);
        var sinks = _sinks;
        foreach (var sink in sinks)
        {
            sink.Write(entry);
        }
    }
}
