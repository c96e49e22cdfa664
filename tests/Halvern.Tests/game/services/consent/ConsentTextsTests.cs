/*
 * Checks how the consent texts get their language and how each script is prepared for drawing. A
 * test builds a TestHost, puts an AndroidPlatform with a made-up locale into
 * ConsentPlatform.Current, and only then loads the localization, because the language is settled
 * during loading. The locale becomes a lower-case code, which is matched to an entry, then to
 * another entry of the same language, then to English. The later tests read the prepared texts:
 * reversed Hebrew, shaped Arabic with line breaks, and plain trimmed text for German.
 */
using System.Globalization;
using Engine;
using Engine.Rendering;
using Halvern;
using Pavlet;

namespace Halvern.Tests.Game.Services.Consent;

/// <summary>The consent window's texts: the language chosen from the device, and each script's preparation.</summary>
public sealed class ConsentTextsTests
{
    /// <summary>
    /// CurrentLanguage keeps the device's own code when a relative serves it: pt-PT reads the pt-BR
    /// entry yet stays "pt-pt". Only the fall to English changes it, so ja-JP ends as "en-us".
    /// </summary>
    [Theory]
    [InlineData("he-IL", "iw-IL", "iw-il")]
    [InlineData("pt-PT", "pt-BR", "pt-pt")]
    [InlineData("de-AT", "de", "de-at")]
    [InlineData("ja-JP", "en-US", "en-us")]
    [InlineData("", "en-US", "en-us")]
    public void The_device_language_finds_its_entry_or_one_of_its_language_or_english(string culture, string entry, string current)
    {
        using var t = new TestHost(fakeServices: true);
        // Hebrew goes in as "iw", the old code that Java locales use for it, so the he-IL row
        // really tests iw-IL. An empty culture becomes an activity without a locale.
        ConsentPlatform.Current = new AndroidPlatform("Android OS 13 / API-33 (TP1A)", activity: Locale(culture == "he-IL" ? "iw-IL" : culture));

        var texts = UserConsentLocalization.Load(ConsentResources.LoadText(UserConsentLocalization.AssetName));

        Assert.Equal(current, texts.CurrentLanguage);
        // The error line must be there exactly when English steps in; a relative such as "de" for
        // de-AT is found without one. For the empty culture the code in the line is empty too.
        Assert.Equal(entry == "en-US", t.Messages(LogLevel.Error).Contains("[Velmor User Consent Manager] Can't find language with iso " + (culture == "he-IL" ? "iw-il" : culture.ToLowerInvariant()) + "!"));
        var header = texts.Localizations.Single(l => l.languageIso == entry).GDPRHeader;
        // Only the Hebrew header is expected reversed; the other rows compare it with the entry's
        // raw text.
        Assert.Equal(entry == "iw-IL" ? TextRtlConverter.SwitchRTL(header) : header, texts.GetGDPRHeaderLocalized(false));
    }

    [Fact]
    public void The_desktop_gives_the_device_locale_without_an_api_level()
    {
        // No Android platform is put in here, so the locale comes from the simulated device's
        // culture.
        var device = new Engine.Device.SimulatedDevice(TestHost.DefaultStartTime) { Culture = CultureInfo.GetCultureInfo("pt-PT") };
        using var t = new TestHost(device: device);

        Assert.Equal("pt-pt", UserConsentLocalization.GetLanguageIso());
        // The whole list of info lines is compared, which proves that no "Android system ver" line
        // is written on this path.
        Assert.Equal(["[Velmor User Consent Manager] Android lang: pt-PT", "[Velmor User Consent Manager] Lang ISO pt-pt"], t.Messages(LogLevel.Info));
    }

    /// <summary>
    /// The number after "API-", in either case, decides the source: 23 reads the default locale, 34
    /// the activity's. "sr-Latn-RS" is split at its first dash into "sr" and "Latn-RS", and the
    /// code keeps only "sr-latn". Whatever fails, be it a missing level, a level that is no number,
    /// no activity or no locale, gives an empty code and a log line instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("Android OS 6.0 / API-23 (MRA58K)", "de", "DE", null, "de-de", "Android system ver: 23")]
    [InlineData("Android OS 14 / api-34 (UP1A)", null, null, "fr-FR", "fr-fr", "Android system ver: 34")]
    [InlineData("Android OS 14 / API-34 (UP1A)", null, null, "sr-Latn-RS", "sr-latn", "Android system ver: 34")]
    [InlineData("Android OS 14 / API-34 (UP1A)", null, null, "-", "", "locale null")]
    [InlineData("Android OS 14 (UP1A)", null, null, null, "", "Error! \n No API level in \"Android OS 14 (UP1A)\"")]
    [InlineData("Android OS / API-x", null, null, null, "", "Error! \n The input string 'x' was not in a correct format.")]
    [InlineData("Android OS 14 / API-34 (UP1A)", null, null, null, "", "Android current activity is null")]
    public void The_android_locale_comes_from_the_default_locale_below_level_24_and_the_activity_from_it(
        string system, string? language, string? country, string? activity, string code, string line)
    {
        using var t = new TestHost();
        // The activity argument has three cases: null means there is no activity, "-" an activity
        // whose locale is null, and other text is split into a locale. Language and country come
        // as a pair in the rows, so country is null only where it is not read.
        ConsentPlatform.Current = new AndroidPlatform(system, language == null ? null : new ConsentLocale(language, country!), activity == null ? null : activity == "-" ? new AndroidActivity((ConsentLocale?)null) : Locale(activity));

        Assert.Equal(code, UserConsentLocalization.GetLanguageIso());
        // Info and error lines are searched together because the expected line's level differs
        // from row to row.
        Assert.Contains("[Velmor User Consent Manager] " + line, t.Messages(LogLevel.Info).Concat(t.Messages(LogLevel.Error)));
    }

    /// <summary>
    /// The limit is met at exactly 18: "Eighteen units now" is 8+1+5+1+3 units and breaks before
    /// "now". "Nutzungsbedingungen" has 19 but no space, so it stays whole.
    /// </summary>
    [Theory]
    [InlineData("Terms of Use", "Terms of Use")]
    [InlineData("  Seventeen units  ", "Seventeen units")]
    [InlineData("Eighteen units now", "Eighteen units\nnow")]
    [InlineData("Conditions d'utilisation", "Conditions\nd'utilisation")]
    [InlineData("Nutzungsbedingungen", "Nutzungsbedingungen")]
    public void Link_texts_of_eighteen_units_break_at_their_last_space(string text, string shown)
    {
        // Trimming comes first because the outer blanks would count: "  Seventeen units  " has 19
        // units with them and 15 without.
        Assert.Equal(shown, UserConsentLocalization.BreakLong(text.Trim()));
        // OneLine must undo the break, since the window shows link texts on one line.
        Assert.Equal(text.Trim(), GDPRWindowController.OneLine(shown));
    }

    [Fact]
    public void A_hebrew_header_of_two_words_reads_backwards_and_the_description_is_built_in()
    {
        using var t = new TestHost(fakeServices: true);
        var texts = Texts(t, "iw-IL");

        // The whole string is reversed, not each word in place, so the second word comes first.
        Assert.Equal("ךלש תויטרפה", texts.GetGDPRHeaderLocalized(false));
        Assert.Equal("רושיא", texts.GetAcceptText(false));
        Assert.True(texts.IsOverflowRequired());
        var description = texts.GetGDPRDescriptionLocalized("Dunmarsh Studio", false);
        // The company name still reads forwards here, although SwitchRTL reverses Latin letters
        // too, as the "def abc" case below shows. Passing the finished sentence through SwitchRTL
        // would therefore spoil the name.
        Assert.Equal("רשאמו Dunmarsh Studio לש", description.Split('\n')[2]);
        Assert.Equal(4, description.Split('\n').Length);
        Assert.Equal(string.Empty, TextRtlConverter.SwitchRTL(string.Empty));
        Assert.Equal("cba fed", TextRtlConverter.SwitchRTL("def abc"));
    }

    /// <summary>
    /// A name with a space brings one more break than a single word, and a second space adds none:
    /// "Velmor" gives 2, "Velmor Games" and "Velmor Games Ltd" 3.
    /// </summary>
    [Theory]
    [InlineData("Velmor Games", 3)]
    [InlineData("Velmor", 2)]
    [InlineData("Velmor Games Ltd", 3)]
    public void The_arabic_description_gets_its_breaks_and_ends_with_a_line_feed(string company, int breaks)
    {
        using var t = new TestHost(fakeServices: true);
        var description = Texts(t, "ar").GetGDPRDescriptionLocalized(company, false);

        Assert.EndsWith("\n", description, StringComparison.Ordinal);
        // The closing line feed is counted on top of the breaks, so "Velmor Games" gives 3 + 1 =
        // 4.
        Assert.Equal(breaks + 1, description.Count(c => c == '\n'));
        Assert.Contains(company, description, StringComparison.Ordinal);
        Assert.DoesNotContain("<companyname>", description, StringComparison.Ordinal);
    }

    /// <summary>
    /// These descriptions are too short to hold every break, down to an empty one. The call must
    /// still return text that ends in a line feed, with no run of three that would show as a gap.
    /// </summary>
    [Theory]
    [InlineData("Velmor قراءة", "Velmor")]
    [InlineData("بط", "V")]
    [InlineData("", "")]
    public void A_break_that_falls_outside_the_text_is_left_out(string description, string company)
    {
        var shaped = UserConsentLocalization.ArabicDescription(description, company);

        Assert.EndsWith("\n", shaped, StringComparison.Ordinal);
        Assert.DoesNotContain("\n\n\n", shaped, StringComparison.Ordinal);
    }

    [Fact]
    public void Other_languages_put_the_company_in_and_trim()
    {
        using var t = new TestHost(fakeServices: true);
        var texts = Texts(t, "de-DE");

        Assert.StartsWith("Mit der Nutzung", texts.GetGDPRDescriptionLocalized("Dunmarsh", false), StringComparison.Ordinal);
        Assert.Contains("von Dunmarsh gelesen", texts.GetGDPRDescriptionLocalized("Dunmarsh", true), StringComparison.Ordinal);
        Assert.Equal("Nutzungsbedingungen", texts.GetGDPRTermsButtonTextLocalized(false));
        Assert.Equal("Datenschutzerklärung", texts.GetGDPRPrivacyButtonTextLocalized(false));
        Assert.False(texts.GetIsArabic() || texts.GetIsHindi() || texts.GetIsThai() || texts.IsOverflowRequired());
        // An unknown language throws here instead of falling back to English as loading does, and
        // the next assertion shows that the current language survives the failed call.
        Assert.Throws<InvalidOperationException>(() => texts.SetLanguage("ko"));
        Assert.Equal("de-de", texts.CurrentLanguage);
        // The entry is spelled "th", so this also shows that case is ignored.
        texts.SetLanguage("TH");
        Assert.True(texts.GetIsThai());
    }

    [Fact]
    public void No_hindi_entry_ships_so_a_hindi_device_reads_english()
    {
        using var t = new TestHost(fakeServices: true);
        var texts = Texts(t, "hi-IN");

        Assert.Equal("en-us", texts.CurrentLanguage);
        Assert.Contains("[Velmor User Consent Manager] Can't find language with iso hi-in!", t.Messages(LogLevel.Error));
    }

    [Fact]
    public void Every_shipped_entrys_texts_have_glyphs_in_the_font_it_is_shown_in()
    {
        using var t = new TestHost(fakeServices: true);
        var fonts = Path.Combine(AssetsFolder.Root, "fonts");
        var dejaVu = Font.Load(Path.Combine(fonts, "DejaVuSans.ttf"));
        var thai = Font.Load(Path.Combine(fonts, "ArundinaSans.ttf"));
        var texts = Texts(t, "en-US");
        var settings = UserConsentManager.Instance.Settings;
        foreach (var entry in texts.Localizations)
        {
            // The language has to be set before the font is chosen and the texts are read, since
            // GetIsThai and the getters answer for the current language.
            texts.SetLanguage(entry.languageIso);
            var font = texts.GetIsThai() ? thai : dejaVu;
            // The check uses the prepared texts, not the raw entries: shaping swaps Arabic letters
            // for presentation forms, and it is those the font must hold.
            var shown = string.Concat(
                texts.GetGDPRHeaderLocalized(false), texts.GetGDPRDescriptionLocalized(settings.CompanyName, false),
                texts.GetGDPRTermsButtonTextLocalized(false), texts.GetGDPRPrivacyButtonTextLocalized(false), texts.GetAcceptText(false));
            // Runes are used so that a character outside the basic plane counts once, not as two
            // surrogates. Blanks and line feeds are skipped because they need no glyph.
            var missing = shown.EnumerateRunes().Where(r => r.Value > ' ' && !font.HasGlyph(r.Value)).Select(r => r.ToString()).Distinct();
            Assert.True(!missing.Any(), entry.languageIso + " lacks " + string.Join(' ', missing));
        }

        // The list is compared in order, so adding, dropping or moving an entry in the asset means
        // changing this line as well. It also confirms that no Hindi entry is there.
        Assert.Equal(["en-US", "de", "fr", "es", "it", "pt-BR", "ar", "iw-IL", "th"], texts.Localizations.Select(l => l.languageIso));
    }

    /// <summary>
    /// Puts the locale in place before the manager's localization is read; the other way round, the
    /// language would already be settled.
    /// </summary>
    private static UserConsentLocalization Texts(TestHost t, string device)
    {
        ConsentPlatform.Current = new AndroidPlatform("Android OS 13 / API-33", activity: Locale(device));
        return UserConsentManager.Instance.Localization;
    }

    /// <summary>
    /// Cuts at the first dash only: "pt-PT" gives "pt" and "PT", "ar" gives "ar" with an empty
    /// country, and an empty string gives an activity whose locale is null.
    /// </summary>
    private static AndroidActivity Locale(string culture)
    {
        if (culture.Length == 0)
        {
            return new AndroidActivity((ConsentLocale?)null);
        }

        var dash = culture.IndexOf('-', StringComparison.Ordinal);
        return new AndroidActivity(dash < 0 ? new ConsentLocale(culture, string.Empty) : new ConsentLocale(culture[..dash], culture[(dash + 1)..]));
    }

    private sealed record AndroidActivity(ConsentLocale? Locale);

    /// <summary>An Android device as the platform bridge reads it.</summary>
    private sealed class AndroidPlatform(string system, ConsentLocale? defaultLocale = null, AndroidActivity? activity = null) : IConsentPlatform
    {
        public string? OperatingSystemDescription => system;

        public ConsentLocale? DefaultLocale() => defaultLocale;

        public bool HasCurrentActivity => activity != null;

        /// <summary>
        /// Throws without an activity, so HasCurrentActivity has to be asked first.
        /// </summary>
        public ConsentLocale? ActivityLocale() => activity!.Locale;

        /// <summary>
        /// Answers as a device on which no preference has been stored.
        /// </summary>
        public string GetDefaultSharedPreferencesString(string key, string defaultValue) => defaultValue;
    }
}
