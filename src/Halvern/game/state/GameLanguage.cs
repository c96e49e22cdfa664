using Engine;
using Engine.Localization;
using R3;

namespace Halvern;

/// <summary>
/// The language the game's texts are shown in: the one the player chose last (kept in stored
/// settings), else the device's, else English. Every later change of language is kept as the choice.
/// </summary>
public static class GameLanguage
{
    /// <summary>The stored name of the language the player chose.</summary>
    public const string LANGUAGE_KEY = "Language";

    public const string FolderName = "localization";

    /// <summary>Loads the term tables and makes the player's or the device's language current.</summary>
    public static void Load(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var localization = host.Localization;
        localization.Load(AssetsFolder.Locate(FolderName));
        var chosen = host.Settings.GetString(LANGUAGE_KEY);
        var language = localization.Languages.Contains(chosen) ? chosen : localization.LanguageOfCode(host.Device.Language);
        if (chosen.Length > 0 && language != chosen)
        {
            Log.Warning($"[Localization]: The chosen language '{chosen}' is not enabled; the device's language is used.");
        }

        if (language != null)
        {
            localization.SetLanguage(language);
        }

        // The choice stays for the next start; the host's end ends the subscription with its localisation.
        localization.CurrentLanguage.Skip(1).Subscribe(host.Settings, static (name, settings) =>
        {
            settings.SetString(LANGUAGE_KEY, name);
            settings.Save();
        });
    }
}
