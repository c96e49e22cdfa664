using Halvern.Interfaces;

namespace Halvern.UI;

/// <summary>Stands in for the ad-removal offer until that screen comes.</summary>
public sealed class UIPNoAdsPopup : UICardPopup, IWithClosingInGamePopups
{
}
