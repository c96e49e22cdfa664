namespace Engine;

/// <summary>One logged line with the object it concerns.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context, Exception? Exception);
