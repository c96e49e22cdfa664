using Orlick.Core.UI;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>The arrow between two cards of the chain; it fades and collapses with the card above it.</summary>
public sealed class UIENextArrowView : MBWithLog
{
    // Authored.
    public UISmoothActiveStateSwitchWithResize? HeightSmoothSwitch;
    public UISmoothActiveStateSwitchWithFade? FadeSmoothSwitch;
}
