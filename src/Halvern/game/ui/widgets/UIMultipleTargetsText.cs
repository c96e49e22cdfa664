using Engine.Localization;
using Engine.UI;
using Orlick.Utilities;

namespace Halvern.Utilities;

/// <summary>
/// One text for a stack of labels. Either the game writes it through <see cref="text"/>, or, when it follows
/// the localisation, the localised text of the label on its own object is mirrored to the others.
/// </summary>
public sealed class UIMultipleTargetsText : MBWithLog, ILocalizationModifier
{
    // Authored.
    internal bool _useLocalization;
    internal List<Label> _textTargets = new();

    private string _text = string.Empty;
    private Action? _mirror;

    /// <summary>The text of every label; writing is ignored while the localisation decides it.</summary>
    public string text
    {
        get => _text;
        set
        {
            if (!_useLocalization)
            {
                Apply(value);
            }
        }
    }

    public void OnModifyLocalization(ref string translation)
    {
        if (IsActiveAndEnabled)
        {
            // The localised text is in place one frame later.
            _mirror ??= MirrorOwnLabel;
            CorCol.DelayByFrame(_mirror).RunOn(this);
        }
    }

    private void MirrorOwnLabel()
    {
        var own = GetComponent<Label>();
        if (own != null)
        {
            Apply(own.Text);
        }
    }

    private void Apply(string? value)
    {
        _text = value ?? string.Empty;
        for (var i = 0; i < _textTargets.Count; i++)
        {
            if (_textTargets[i] != null && !_textTargets[i].IsDestroyed)
            {
                _textTargets[i].Text = _text;
            }
        }
    }
}
