using Engine.UI;
using Orlick.Utilities;

namespace Orlick.Core.UI;

/// <summary>One text for a stack of labels (a text, its outline copy, its shadow copy): writing it writes every label.</summary>
public sealed class UIMultipleTextsUnified : MBWithLog
{
    // Authored.
    internal List<Label> _textTargets = new();

    private string _text = string.Empty;

    public string text
    {
        get => _text;
        set
        {
            _text = value ?? string.Empty;
            ApplyToAll(static (label, t) => label.Text = t, _text);
        }
    }

    /// <summary>Calls <paramref name="action"/> with each label in list order (to set a colour, a size, …).</summary>
    public void ApplyToAll(Action<Label> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        ApplyToAll(static (label, a) => a(label), action);
    }

    private void ApplyToAll<TState>(Action<Label, TState> action, TState state)
    {
        for (var i = 0; i < _textTargets.Count; i++)
        {
            if (_textTargets[i] != null && !_textTargets[i].IsDestroyed)
            {
                action(_textTargets[i], state);
            }
        }
    }
}
