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

    /// <summary>The first locale of the current activity's configuration (API level 24 and above); throws <see cref="InvalidOperationException"/> without a current activity.</summary>
    ConsentLocale? ActivityLocale();

    string GetDefaultSharedPreferencesString(string key, string defaultValue);
}
