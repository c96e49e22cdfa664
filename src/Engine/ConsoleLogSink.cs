namespace Engine;

/// <summary>Writes log entries to standard error, one line each.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var line = entry.Exception == null
            ? $"[{entry.Level}] {entry.Message}"
            : $"[{entry.Level}] {entry.Message} {entry.Exception}";
        Console.Error.WriteLine(line);
    }
}
