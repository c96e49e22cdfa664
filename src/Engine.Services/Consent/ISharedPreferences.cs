namespace Engine.Services.Consent;

/// <summary>
/// The platform's default shared preferences: a key-value store apart from the game's own stored
/// settings, where the consent-management service leaves its answers for others to read.
/// </summary>
public interface ISharedPreferences
{
    string GetString(string key, string defaultValue);

    void SetString(string key, string value);

    void Remove(string key);
}
