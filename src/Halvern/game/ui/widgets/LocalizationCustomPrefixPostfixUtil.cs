using Engine.Localization;
using Orlick.Utilities;

namespace Halvern.Utilities;

/// <summary>Puts a fixed prefix and postfix around the localised text on its object.</summary>
public sealed class LocalizationCustomPrefixPostfixUtil : MBWithLog, ILocalizationModifier
{
    // Authored.
    internal string _customPrefix = string.Empty;
    internal string _customPostfix = string.Empty;

    public void OnModifyLocalization(ref string translation)
    {
        if (!string.IsNullOrEmpty(translation))
        {
            translation = _customPrefix + translation + _customPostfix;
        }
    }
}
