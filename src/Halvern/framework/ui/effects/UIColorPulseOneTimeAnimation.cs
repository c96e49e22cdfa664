using Engine.Rendering;
using Engine.UI;

namespace Orlick.Core.UI;

/// <summary>Draws the eye to a changed value: the image (else the text) on its object flashes to the pulse colour and back once.</summary>
public sealed class UIColorPulseOneTimeAnimation : OneTimePulse
{
    // Authored.
    internal Color _pulseColor = Color.White;

    private Image? _targetImage;
    private Label? _targetText;
    private Color _defaultColor;

    private protected override bool Setup()
    {
        _targetImage = GetComponent<Image>();
        _targetText = _targetImage == null ? GetComponent<Label>() : null;
        Graphic? target = _targetImage != null ? _targetImage : _targetText;
        if (target == null)
        {
            LogError("No Image or Text component found for the color pulse animation.");
            return false;
        }

        _defaultColor = target.Color;
        return true;
    }

    private protected override void Write(float towardsPulse)
    {
        Graphic target = _targetImage != null ? _targetImage : _targetText!;
        target.Color = Color.LerpUnclamped(_defaultColor, _pulseColor, towardsPulse);
    }
}
