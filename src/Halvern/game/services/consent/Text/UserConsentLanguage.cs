/*
 * Carries one language's consent texts in public fields, which UserConsentLocalization fills from
 * JSON by field name and reads back through the flags to choose shaping, reversal or neither.
 */
namespace Pavlet;

/// <summary>The consent window's texts in one language.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The asset's field names.")]
public sealed class UserConsentLanguage
{
    public const string PlaceholderCompany = "<companyname>";
    public const string ArabicIso = "ar";
    public const string ThaiIso = "th";
    public const string HebrewIso = "iw-IL";
    public const string HindiIso = "hi";

    public string languageIso = string.Empty;
    public string GDPRHeader = string.Empty;
    public string GDPRDescription = string.Empty;
    public string GDPRTermsButton = string.Empty;
    public string GDPRPrivacyButton = string.Empty;
    public string GDPRAcceptButton = string.Empty;

    /// <summary>
    /// The match is exact and case-sensitive, unlike the entry lookup in UserConsentLocalization:
    /// "ar" gives true, "ar-EG" or "AR" false.
    /// </summary>
    public bool IsArabic => languageIso == ArabicIso;

    public bool IsHebrew => languageIso == HebrewIso;

    public bool IsHindi => languageIso == HindiIso;

    public bool IsThai => languageIso == ThaiIso;

    public bool GoesOverflow => IsArabic || IsHebrew;
}
