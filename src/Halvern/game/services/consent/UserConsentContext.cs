/*
 * Keeps the consent state that the flow's steps and UserConsentManager read and write. Lasting
 * answers go straight to the settings store under the key constants, with no copy held here, so a
 * getter sees the store's present value. The CMP status, the error flag and the shown flags live
 * only in this object and start afresh with a new one. The CMP answer is stored as a UTC time
 * stamp, and its age decides whether the form counts as answered.
 */
using System.Globalization;
using Engine;
using Engine.Services.Consent;
using Engine.Storage;

namespace Pavlet;

/// <summary>
/// The consent answers: the stored ones (kept in the stored settings across starts) and this run's CMP
/// status, error flag and which windows were shown.
/// </summary>
public sealed class UserConsentContext
{
    public const string GdprConsentKey = "cons";
    public const string AttConsentKey = "consatt";
    public const string CmpAnsweredKey = "conscmp";
    public const string VersionKey = "consver";
    public const string TermsPrivacyVersionKey = "constpver";

    /// <summary>How "conscmp" is written: month/day/year and a 24-hour time, in UTC.</summary>
    public const string CmpAnsweredFormat = "MM/dd/yyyy HH:mm:ss";

    /// <summary>A CMP answer older than this asks again.</summary>
    public const double CmpAnswerValidDays = 30.0;

    private readonly Version _version;

    public UserConsentContext(Version version) => _version = version ?? throw new ArgumentNullException(nameof(version));

    public ConsentStatus CmpConsentStatus { get; set; }

    public bool CmpInitializationError { get; set; }

    /// <summary>
    /// Only goes from false to true: the setter is private and no method here clears it.
    /// </summary>
    public bool IsAttShownThisTime { get; private set; }

    public bool IsGdprShownThisTime { get; private set; }

    public bool IsCmpShownThisTime { get; private set; }

    public bool GdprConsent
    {
        get => Store.GetInt(GdprConsentKey) > 0;
        set
        {
            if (value)
            {
                Store.SetInt(GdprConsentKey, 1);
            }
            else
            {
                // Refusal removes the key instead of writing 0, so GdprEverAnswered turns false
                // along with GdprConsent.
                Store.DeleteKey(GdprConsentKey);
            }

            Store.Save();
        }
    }

    public bool GdprEverAnswered => Store.HasKey(GdprConsentKey);

    public bool AttEverAnswered => Store.HasKey(AttConsentKey);

    /// <summary>The CMP form was answered less than 30 days ago; an unreadable stamp is deleted and counts as never.</summary>
    public bool CmpEverShown
    {
        get
        {
            var stored = Store.GetString(CmpAnsweredKey);
            if (string.IsNullOrEmpty(stored))
            {
                return false;
            }

            // Both styles are needed to read the stamp as UTC and keep it so; a local time would
            // shift the age below by the zone's offset.
            if (!DateTime.TryParseExact(stored, CmpAnsweredFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var answered))
            {
                Store.DeleteKey(CmpAnsweredKey);
                return false;
            }

            // A stamp 29.5 days old gives true, one exactly 30 days old false; a stamp ahead of
            // the clock gives a negative age and so true.
            return (UtcNow - answered).TotalDays < CmpAnswerValidDays;
        }
    }

    private static SettingsStore Store => GameHost.Require.Settings;

    private static DateTime UtcNow => GameHost.Require.Device.Clock.GetUtcNow().UtcDateTime;

    public void SetAttShownThisTime() => IsAttShownThisTime = true;

    public void SetGdprShownThisTime() => IsGdprShownThisTime = true;

    public void SetCmpShownThisTime() => IsCmpShownThisTime = true;

    /// <summary>
    /// Must write with the same format and culture that CmpEverShown parses exactly, or the answer
    /// would be dropped as unreadable.
    /// </summary>
    public void SetCmpAnswered() => Write(CmpAnsweredKey, UtcNow.ToString(CmpAnsweredFormat, CultureInfo.InvariantCulture));

    public void ResetCmpAnswered()
    {
        Store.DeleteKey(CmpAnsweredKey);
        Store.Save();
    }

    public void SetAttAnswered()
    {
        Store.SetInt(AttConsentKey, 1);
        Store.Save();
    }

    public void SaveVersionOfPavletAsCurrent()
    {
        Write(VersionKey, _version.ToString());
        UserConsentManager.Log($"Save current version of Pavlet: {_version}!");
    }

    public bool IsTermsPrivacyVersionMatch(Version version)
    {
        ArgumentNullException.ThrowIfNull(version);
        var stored = Store.GetString(TermsPrivacyVersionKey);
        // Compares text, so "1.0" does not match a version 1.0.0; with nothing stored the answer
        // is false.
        return !string.IsNullOrEmpty(stored) && stored == version.ToString();
    }

    public void SaveTermsPrivacyVersion(Version version)
    {
        ArgumentNullException.ThrowIfNull(version);
        Write(TermsPrivacyVersionKey, version.ToString());
    }

    private static void Write(string key, string value)
    {
        Store.SetString(key, value);
        Store.Save();
    }
}
