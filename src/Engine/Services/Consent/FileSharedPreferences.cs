/*
 * Fills a dictionary from the JSON file once, in the constructor; lookups are then answered from
 * memory alone, and a change updates the dictionary first and then writes all of it out.
 */
namespace Engine.Services.Consent;

/// <summary>Shared preferences kept in "shared-preferences.json" in the data directory; every write is saved at once.</summary>
public sealed class FileSharedPreferences : ISharedPreferences
{
    public const string FileName = "shared-preferences.json";
    private const string Tag = "SharedPreferences";
    private readonly string _path;
    private readonly Dictionary<string, string> _values;

    public FileSharedPreferences(string dataDirectory)
    {
        _path = Path.Combine(dataDirectory, FileName);
        _values = JsonFiles.Read<Dictionary<string, string>>(_path, Tag);
    }

    public string GetString(string key, string defaultValue) => _values.GetValueOrDefault(key, defaultValue);

    public void SetString(string key, string value)
    {
        // Adds or replaces the key; the file is rewritten even when the value is unchanged.
        _values[key] = value;
        JsonFiles.Write(_path, _values, Tag);
    }

    public void Remove(string key)
    {
        // False for an absent key, so removing one causes no write.
        if (_values.Remove(key))
        {
            JsonFiles.Write(_path, _values, Tag);
        }
    }
}
