namespace Pavlet;

/// <summary>
/// What the consent library reads from the platform: its description (with the API level where the platform
/// has one), the locales, and the default shared preferences.
/// </summary>
public interface IConsentPlatform
{
    /// <summary>The operating system's description, where an "api-N" word gives the API level; null on a platform without API levels.</summary>
    string? OperatingSystemDescription { get; }

    /// <summary>The platform's default locale; null when it has none.</summary>
    ConsentLocale? DefaultLocale();

    /// <summary>Whether the application has a current activity (whose configuration holds the locales from API level 24).</summary>
    bool HasCurrentActivity { get; }

    /// <summary>The first locale of the current activity's configuration; null when it lists none.</summary>
    ConsentLocale? ActivityLocale();

    string GetDefaultSharedPreferencesString(string key, string defaultValue);
}
