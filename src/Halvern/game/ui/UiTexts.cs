using System.Globalization;
using Engine;
using Engine.Localization;

namespace Halvern.UI;

/// <summary>
/// The words screens write from code, each a term of the localisation tables; their English texts are the
/// screens' own. A translation whose placeholders do not fit its numbers is logged and the English text is used.
/// </summary>
public static class UiTexts
{
    public const string FINISHED = "Common/Finished";
    public const string CLAIM = "Common/Claim";
    public const string CLOSE = "Common/Close";
    public const string FREE = "Common/Free";
    public const string LEVEL_NUMBER = "Common/LevelNumber";
    public const string MAXED = "Merge/Maxed";
    public const string MERGE_FREE = "Merge/Free";
    public const string LOADING = "Common/Loading";
    public const string YOU = "Race/You";
    public const string PLANES_FROM_LEVEL = "Hud/PlanesFromLevel";
    public const string UNLOCKED_ITEMS = "Items/Unlocked";
    public const string ITEM_CARDS = "Items/Cards";
    public const string ITEM_CARDS_RANGE = "Items/CardsRange";
    public const string HOURS = "Race/Hours";
    public const string HOUR = "Race/Hour";
    public const string HOURS_AND_MINUTES = "Race/HoursAndMinutes";
    public const string MINUTES = "Race/Minutes";
    public const string SECONDS = "Race/Seconds";
    public const string GIFT_MINUTES = "Gifts/Minutes";
    public const string GIFT_SECONDS = "Gifts/Seconds";
    public const string GIFT_EXPERIENCE = "Gifts/Experience";
    public const string STORE_CRYSTALS = "Store/Crystals";
    public const string STORE_SKIP_ITS = "Store/SkipIts";

    /// <summary>The term's text in the current language.</summary>
    public static string Text(string term) => new LocalizedTerm(term).Text;

    /// <summary>The term's text in the current language with <paramref name="args"/> in its placeholders.</summary>
    public static string Format(string term, params object?[] args)
    {
        var format = Text(term);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            Log.Warning($"[Localization]: The text of '{term}' does not fit its {args.Length} values: '{Log.Clip(format)}'; English is shown.");
            var english = GameHost.Current?.Localization.TranslateIn(term, Localizer.FallbackLanguage) ?? term;
            try
            {
                return string.Format(CultureInfo.InvariantCulture, english, args);
            }
            catch (FormatException)
            {
                return english;
            }
        }
    }
}
