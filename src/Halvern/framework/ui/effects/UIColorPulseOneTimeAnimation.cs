using Engine.Rendering;

namespace Orlick.Core.UI;

/// <summary>Draws the eye to a changed value: the image (else the text) on its object flashes to the pulse colour and back once.</summary>
public sealed class UIColorPulseOneTimeAnimation : OneTimePulse
{
    // Authored.
    internal Color _pulseColor = Color.White;

    private readonly PulseColorTarget _target = new();

    private protected override bool Setup()
    {
        if (_target.Find(this))
        {
            return true;
        }

        LogError("No Image or Text component found for the color pulse animation.");
        return false;
    }

    private protected override void Write(float towardsPulse) => _target.Write(_pulseColor, towardsPulse);
}
