using System.Text;
using System.Text.Json;
using Engine;

namespace Pavlet;

/// <summary>
/// The consent window's texts ("UserConsentLocalization"): one entry per language, the device's language
/// chosen at load (an entry of the same language with another region will do; English otherwise). Arabic is
/// shaped for a left-to-right renderer, Hebrew reversed, and long link texts broken in two.
/// </summary>
public sealed class UserConsentLocalization
{
    public const string AssetName = "UserConsentLocalization";
    public const string EnglishIso = "en-US";

    /// <summary>Link texts of this many UTF-16 units or more are broken at their last space.</summary>
    public const int LongButtonText = 18;

    /// <summary>A company name of this many units or more gets a line of its own in the Arabic description.</summary>
    public const int LongCompanyName = 12;

    /// <summary>The Hebrew description, already in display order; "Velmor Games" is the company's place.</summary>
    public static readonly string HebrewDescription = string.Join(
        '\n',
        "ינא ,וז היצקילפאב שומיש ידי לע",
        "שומישה יאנתל יתמכסה תא עיבמ",
        "רשאמו Velmor Games לש",
        ".תויטרפה תוינידמ תא יתארקש");

    private const string HebrewCompanyPlace = "Velmor Games";
    private const char ArabicTah = '\u0637';
    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private UserConsentLanguage[] _localizations = [];

    /// <summary>The code of the language in use, in lower case.</summary>
    public string CurrentLanguage { get; private set; } = string.Empty;

    public IReadOnlyList<UserConsentLanguage> Localizations => _localizations;

    /// <summary>Reads the entries from their JSON (an unreadable text gives none, logged) and chooses the device's language.</summary>
    public static UserConsentLocalization Load(string? json)
    {
        var localization = new UserConsentLocalization();
        if (json != null)
        {
            try
            {
                localization._localizations = JsonSerializer.Deserialize<Asset>(json, JsonOptions)?.localizations ?? [];
            }
            catch (JsonException e)
            {
                UserConsentManager.LogError("The consent texts cannot be read: " + e.Message);
            }
        }

        localization.ChooseDeviceLanguage();
        return localization;
    }

    /// <summary>The device's language code in lower case ("pt-pt"), or empty when it cannot be told.</summary>
    public static string GetLanguageIso()
    {
        var code = string.Empty;
        try
        {
            var platform = ConsentPlatform.Current;
            var description = platform.OperatingSystemDescription;
            ConsentLocale? locale;
            if (description == null)
            {
                locale = platform.DefaultLocale();
            }
            else
            {
                var level = ApiLevel(description);
                Engine.Log.Info(UserConsentManager.LogTag + $"Android system ver: {level}");
                if (level >= 24 && !platform.HasCurrentActivity)
                {
                    Engine.Log.Error(UserConsentManager.LogTag + "Android current activity is null");
                    throw new InvalidOperationException("Android current activity is null");
                }

                locale = level < 24 ? platform.DefaultLocale() : platform.ActivityLocale();
            }

            if (locale == null)
            {
                Engine.Log.Info(UserConsentManager.LogTag + "locale null");
            }
            else
            {
                code = locale.Language + "-" + locale.Country;
                Engine.Log.Info(UserConsentManager.LogTag + "Android lang: " + code);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Engine.Log.Error(UserConsentManager.LogTag + $"Error! \n {e.Message}");
        }

        var parts = code.Split('-');
        if (parts.Length >= 3)
        {
            code = parts[0] + "-" + parts[1];
        }

        code = code.ToLowerInvariant();
        Engine.Log.Info(UserConsentManager.LogTag + "Lang ISO " + code);
        return code;
    }

    /// <summary>Makes the entry for that code (or one of its language) current; throws when there is none.</summary>
    public void SetLanguage(string languageIso)
    {
        ArgumentNullException.ThrowIfNull(languageIso);
        var code = languageIso.ToLowerInvariant();
        var entry = Array.Find(_localizations, l => l.languageIso.ToLowerInvariant() == code) ?? FallbackIso(code)
            ?? throw new InvalidOperationException(UserConsentManager.LogTag + "No consent texts for " + languageIso);
        CurrentLanguage = entry.languageIso.ToLowerInvariant();
    }

    public string GetGDPRHeaderLocalized(bool fromSettings) => ForScript(Current().GDPRHeader).Trim();

    public string GetGDPRDescriptionLocalized(string companyName, bool fromSettings)
    {
        ArgumentNullException.ThrowIfNull(companyName);
        var entry = Current();
        if (entry.IsArabic)
        {
            return ArabicDescription(entry.GDPRDescription, companyName);
        }

        return entry.IsHebrew
            ? HebrewDescription.Replace(HebrewCompanyPlace, companyName, StringComparison.Ordinal)
            : entry.GDPRDescription.Replace(UserConsentLanguage.PlaceholderCompany, companyName, StringComparison.Ordinal).Trim();
    }

    public string GetGDPRTermsButtonTextLocalized(bool fromSettings) => BreakLong(ForScript(Current().GDPRTermsButton).Trim());

    public string GetGDPRPrivacyButtonTextLocalized(bool fromSettings) => BreakLong(ForScript(Current().GDPRPrivacyButton).Trim());

    public string GetAcceptText(bool fromSettings) => ForScript(Current().GDPRAcceptButton).Trim();

    public bool GetIsHindi() => Current().IsHindi;

    public bool GetIsThai() => Current().IsThai;

    public bool GetIsArabic() => Current().IsArabic;

    public bool IsOverflowRequired() => Current().GoesOverflow;

    /// <summary>A long text broken at its last space; one without a space stays as it is.</summary>
    internal static string BreakLong(string text)
    {
        if (text.Length < LongButtonText)
        {
            return text;
        }

        var space = text.LastIndexOf(' ');
        if (space < 0)
        {
            return text;
        }

        return string.Concat(text.AsSpan(0, space), "\n", text.AsSpan(space + 1)).Trim();
    }

    /// <summary>
    /// The shaped Arabic description, with lines of its own before the company name, after a long one, and
    /// before the unjoined tah, in reverse line order, each line ending in a line feed.
    /// </summary>
    internal static string ArabicDescription(string description, string companyName)
    {
        var text = new StringBuilder(ArabicShaper.Shape(description.Replace(UserConsentLanguage.PlaceholderCompany, companyName, StringComparison.Ordinal)));
        if (companyName.Length > 0)
        {
            BreakAt(text, text.ToString().IndexOf(companyName[0], StringComparison.Ordinal) - 1);
            if (companyName.Length >= LongCompanyName)
            {
                var last = text.ToString().LastIndexOf(companyName[^1]);
                BreakAt(text, last < 0 ? -1 : last + 1);
            }
        }

        BreakAt(text, text.ToString().IndexOf(ArabicTah, StringComparison.Ordinal) - 1);
        text.Replace(UserConsentLanguage.PlaceholderCompany, companyName);
        var result = new StringBuilder();
        var lines = text.ToString().Split('\n');
        for (var i = lines.Length - 1; i >= 0; i--)
        {
            result.Append(lines[i]).Append('\n');
        }

        return result.ToString();
    }

    private static int ApiLevel(string description)
    {
        var word = description.Split(' ').FirstOrDefault(w => w.ToLowerInvariant().StartsWith("api-", StringComparison.Ordinal))
            ?? throw new FormatException("No API level in \"" + description + "\"");
        return int.Parse(word.AsSpan(word.IndexOf('-', StringComparison.Ordinal) + 1), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A break where the character was not found (or before the first one) falls outside the text and is skipped.</summary>
    private static void BreakAt(StringBuilder text, int position)
    {
        if (position >= 0 && position <= text.Length)
        {
            text.Insert(position, '\n');
        }
    }

    private string ForScript(string text)
    {
        var entry = Current();
        return entry.IsArabic ? ArabicShaper.Shape(text) : entry.IsHebrew ? TextRtlConverter.SwitchRTL(text) : text;
    }

    private void ChooseDeviceLanguage()
    {
        CurrentLanguage = GetLanguageIso();
        if (Find(CurrentLanguage) == null)
        {
            Engine.Log.Error(UserConsentManager.LogTag + "Can't find language with iso " + CurrentLanguage + "!");
            CurrentLanguage = EnglishIso.ToLowerInvariant();
        }
    }

    private UserConsentLanguage Current() =>
        Find(CurrentLanguage) ?? throw new InvalidOperationException(UserConsentManager.LogTag + "No consent texts for " + CurrentLanguage);

    private UserConsentLanguage? Find(string code) =>
        Array.Find(_localizations, l => l.languageIso.ToLowerInvariant() == code) ?? FallbackIso(code);

    private UserConsentLanguage? FallbackIso(string code)
    {
        var primary = Primary(code);
        return Array.Find(_localizations, l => Primary(l.languageIso) == primary);
    }

    private static string Primary(string code)
    {
        var dash = code.IndexOf('-', StringComparison.Ordinal);
        return dash < 0 ? code : code[..dash];
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The asset's field name.")]
    private sealed class Asset
    {
        public UserConsentLanguage[]? localizations = null;
    }
}
