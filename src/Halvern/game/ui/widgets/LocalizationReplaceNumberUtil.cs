using System.Globalization;
using Engine.Localization;
using Orlick.Utilities;

namespace Halvern.Utilities;

/// <summary>Puts a number in place of every "{number}" of the localised text on its object.</summary>
public sealed class LocalizationReplaceNumberUtil : MBWithLog, ILocalizationModifier
{
    private const string Placeholder = "{number}";

    // Authored.
    internal int _numberToInsert;

    public void OnModifyLocalization(ref string translation)
    {
        if (!string.IsNullOrEmpty(translation))
        {
            translation = translation.Replace(Placeholder, _numberToInsert.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
    }
}
