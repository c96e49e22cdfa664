using Engine.Storage;

namespace Engine.Services.Consent;

/// <summary>
/// The default shared preferences on the desktop: a settings store of their own, apart from the
/// game's, in the "shared-preferences" folder of the data directory. Every write is saved at once.
/// </summary>
public sealed class StoredSharedPreferences : ISharedPreferences, IDisposable
{
    public const string FolderName = "shared-preferences";
    private readonly SettingsStore _store;

    public StoredSharedPreferences(string dataDirectory, TimeProvider clock)
    {
        var folder = Path.Combine(dataDirectory, FolderName);
        Directory.CreateDirectory(folder);
        // Named with its folder: its log lines must not read as the game's own store's.
        _store = SettingsStore.Open(folder, clock, SettingsStore.DefaultBusyTimeout, FolderName + "/" + SettingsStore.FileName);
    }

    public string GetString(string key, string defaultValue) => _store.GetString(key, defaultValue);

    public void SetString(string key, string value)
    {
        _store.SetString(key, value);
        _store.Save();
    }

    public void Remove(string key)
    {
        _store.DeleteKey(key);
        _store.Save();
    }

    public void Dispose() => _store.Dispose();
}
