using Engine.Rendering;

namespace Orlick.Core.UI;

/// <summary>Marks something waiting to be claimed: the image (else the text) on its object swings to the pulse colour and back until stopped.</summary>
public sealed class UIColorPulseLoopAnimation : LoopPulse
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
