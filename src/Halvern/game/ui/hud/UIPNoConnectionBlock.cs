using Halvern.Interfaces;
using Orlick.Core.UI;

namespace Halvern.UI;

/// <summary>Covers the game while the device is offline; its look is authored, it has no controls.</summary>
public sealed class UIPNoConnectionBlock : UIOnTopPanel, IWithClosingInGamePopups
{
}
