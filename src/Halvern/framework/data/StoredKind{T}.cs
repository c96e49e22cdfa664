using Engine.Storage;

namespace Orlick.Modules.Data;

/// <summary>How one kind of value is kept in stored settings: its read, with the value for an absent key, and its write.</summary>
public sealed class StoredKind<T>
{
    private readonly Func<SettingsStore, string, T, T> _read;
    private readonly Action<SettingsStore, string, T> _write;

    public StoredKind(Func<SettingsStore, string, T, T> read, Action<SettingsStore, string, T> write)
    {
        _read = read ?? throw new ArgumentNullException(nameof(read));
        _write = write ?? throw new ArgumentNullException(nameof(write));
    }

    public T Read(SettingsStore store, string key, T noKeyValue) => _read(store, key, noKeyValue);

    public void Write(SettingsStore store, string key, T value) => _write(store, key, value);
}
