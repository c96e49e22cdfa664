using Engine;
using Orlick.Utilities;

namespace UserProfilePackage;

/// <summary>
/// The issued identity in the stored settings: both keys are read once at construction and served from
/// memory; each change is written and saved at once, so a crash cannot lose a profile the server made.
/// </summary>
public sealed class PrefsProfileProvider : IProfileProvider
{
    public const string SaveKey = "pzzeub_tomvgbf_okikzq_xqw";
    public const string SaveId = "velmor_backend_id";

    private string _secretKey;
    private string _id;

    public PrefsProfileProvider()
    {
        _secretKey = Prefs.GetString(SaveKey);
        _id = Prefs.GetString(SaveId);
        Defaults.ProfileProvider ??= this;
    }

    public string SecretKey
    {
        get => _secretKey;
        set => _secretKey = Store(SaveKey, value);
    }

    public string Id
    {
        get => _id;
        set => _id = Store(SaveId, value);
    }

    private static string Store(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Prefs.SetString(key, value);
        GameHost.Require.Settings.Save();
        return value;
    }
}
