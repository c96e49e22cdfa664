using Engine.Scenes;
using Orlick.Core.UI;

namespace Halvern.UI;

/// <summary>The hint of the on-tap speed-up tutorial, with the point of the screen at which the finger taps meanwhile.</summary>
public sealed class UIPSpeedUpTutorText : UIWindowDependentPanel
{
    // Authored.
    internal RectTransform? _fingerTapPoint;

    public RectTransform? FingerTapPoint => _fingerTapPoint;
}
