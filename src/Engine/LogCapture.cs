namespace Engine;

/// <summary>Keeps log entries in memory so tests can assert the exact texts.</summary>
public sealed class LogCapture : ILogSink
{
    private readonly List<LogEntry> _entries = new();
    private readonly object _lock = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_lock)
            {
                return _entries.ToArray();
            }
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_lock)
        {
            _entries.Add(entry);
        }
    }

    /// <summary>Whether any entry's message contains <paramref name="text"/> (at the given level, when given).</summary>
    public bool Contains(string text, LogLevel? level = null) => Count(text, level) > 0;

    /// <summary>How many entries' messages contain <paramref name="text"/>.</summary>
    public int Count(string text, LogLevel? level = null)
    {
        lock (_lock)
        {
            var n = 0;
            foreach (var e in _entries)
            {
                if ((level == null || e.Level == level) && e.Message.Contains(text, StringComparison.Ordinal))
                {
                    n++;
                }
            }

            return n;
        }
    }

    public void Clear()
    {
        lock (_lock)
        {
            _entries.Clear();
        }
    }
}
