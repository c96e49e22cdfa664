using Engine.Localization;
using Engine.UI;
using Orlick.Utilities;

namespace Halvern.Utilities;

/// <summary>
/// Keeps the authored line spacing for the text's own font and a smaller one for languages that bring a
/// font of their own (whose lines are taller).
/// </summary>
public sealed class LocalizationAdjustableLineSpaceUtil : MBWithLog, ILocalizationModifier
{
    // Authored.
    internal float _bigSpaceValue;
    internal float _smallSpaceValue;
    internal Label? _localizedTmp;
    internal string _defaultFontName = string.Empty;

    private Action? _adjust;

    public void OnModifyLocalization(ref string translation)
    {
        if (IsActiveAndEnabled)
        {
            // The language's font is applied after the hooks; look at it a frame later.
            _adjust ??= Adjust;
            CorCol.DelayByFrame(_adjust).RunOn(this);
        }
    }

    /// <summary>Records the text on its object, its font and spacing as the default, and a third of that spacing as the small one.</summary>
    internal void Reset()
    {
        _localizedTmp = GetComponent<Label>();
        _defaultFontName = _localizedTmp?.ResolvedFont?.Name ?? string.Empty;
        _bigSpaceValue = _localizedTmp?.LineSpacing ?? 0f;
        _smallSpaceValue = _bigSpaceValue / 3f;
    }

    private void Adjust()
    {
        if (_localizedTmp != null && !_localizedTmp.IsDestroyed)
        {
            _localizedTmp.LineSpacing = _localizedTmp.ResolvedFont?.Name == _defaultFontName ? _bigSpaceValue : _smallSpaceValue;
        }
    }
}
