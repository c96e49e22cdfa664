namespace Engine.Services.Consent;

/// <summary>Shared preferences held in memory, for tests; a test may make every read fail.</summary>
public sealed class MemorySharedPreferences : ISharedPreferences
{
    private readonly Dictionary<string, string> _values = new();

    /// <summary>When set, every read throws it, as an unreadable store would.</summary>
    public Exception? ReadFailure { get; set; }

    public IReadOnlyDictionary<string, string> Values => _values;

    public string GetString(string key, string defaultValue)
    {
        if (ReadFailure != null)
        {
            throw ReadFailure;
        }

        return _values.GetValueOrDefault(key, defaultValue);
    }

    public void SetString(string key, string value) => _values[key] = value;

    public void Remove(string key) => _values.Remove(key);
}
