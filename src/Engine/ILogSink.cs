namespace Engine;

/// <summary>Receives every entry written through <see cref="Log"/> while logging is on.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
