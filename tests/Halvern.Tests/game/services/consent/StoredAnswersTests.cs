/*
 * Checks what UserConsentContext reads from and writes to the stored settings. Most tests put a
 * raw string under one of its keys and ask the context what it makes of it: the age of the CMP
 * answer, or whether the accepted terms version matches. The last one writes through the context
 * and restarts the host to see that the values last.
 */
using System.Globalization;
using Engine;
using Pavlet;

namespace Halvern.Tests.Game.Services.Consent;

/// <summary>The answers kept in stored settings: the CMP answer's age and the accepted terms version.</summary>
public sealed class StoredAnswersTests
{
    /// <summary>
    /// The thirtieth day is already out: 29.9 days count, exactly 30.0 do not.
    /// </summary>
    [Theory]
    [InlineData(29.9, true)]
    [InlineData(30.0, false)]
    [InlineData(45.0, false)]
    public void A_cmp_answer_counts_for_thirty_days(double daysAgo, bool everShown)
    {
        using var t = new TestHost();
        var context = new UserConsentContext(UserConsentManager.ManagerVersion);
        var answered = t.Device.Clock.GetUtcNow().UtcDateTime.AddDays(-daysAgo);
        // The invariant culture is needed because "/" and ":" in a custom format stand for the
        // culture's own separators.
        t.Settings.SetString(UserConsentContext.CmpAnsweredKey, answered.ToString("MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture));

        Assert.Equal(everShown, context.CmpEverShown);
    }

    /// <summary>
    /// The second row is a real date in another layout and the third has month 13, so the text must
    /// fit the expected format exactly.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("2030-01-01 12:00:00")]
    [InlineData("13/45/2029 10:00:00")]
    public void An_unreadable_cmp_answer_counts_as_never_and_is_deleted(string stored)
    {
        using var t = new TestHost();
        var context = new UserConsentContext(UserConsentManager.ManagerVersion);
        t.Settings.SetString(UserConsentContext.CmpAnsweredKey, stored);

        // Reading the property is what deletes the bad entry, so this line must come before the
        // key check.
        Assert.False(context.CmpEverShown);
        Assert.False(t.Settings.HasKey(UserConsentContext.CmpAnsweredKey));
    }

    /// <summary>
    /// The text is compared, not the version's meaning: Version(1, 0) is written "1.0", so "1.0.0"
    /// fails.
    /// </summary>
    [Theory]
    [InlineData("1.0", true)]
    [InlineData("1.0.0", false)]
    [InlineData("", false)]
    [InlineData("1.1", false)]
    public void The_accepted_terms_version_must_match_as_written(string stored, bool match)
    {
        using var t = new TestHost();
        var context = new UserConsentContext(UserConsentManager.ManagerVersion);
        t.Settings.SetString(UserConsentContext.TermsPrivacyVersionKey, stored);

        Assert.Equal(match, context.IsTermsPrivacyVersionMatch(new Version(1, 0)));
    }

    [Fact]
    public void Consent_answers_are_written_through_to_the_settings_file()
    {
        using var t = new TestHost();
        var context = new UserConsentContext(UserConsentManager.ManagerVersion);
        context.GdprConsent = true;
        context.SaveVersionOfPavletAsCurrent();
        Assert.Contains("[Velmor User Consent Manager] Save current version of Pavlet: 6.0.0!", t.Messages(LogLevel.Info));
        // The restart makes the next reads come from what was saved, not from memory.
        t.Restart();

        Assert.Equal(1, t.Settings.GetInt(UserConsentContext.GdprConsentKey));
        Assert.Equal("6.0.0", t.Settings.GetString(UserConsentContext.VersionKey));
        new UserConsentContext(UserConsentManager.ManagerVersion).GdprConsent = false;
        // Refusing removes the key instead of storing a 0.
        Assert.False(t.Settings.HasKey(UserConsentContext.GdprConsentKey));
    }
}
