using Halvern.Interfaces;

namespace Halvern.UI;

/// <summary>Stands in for the starter-pack offer until that screen comes.</summary>
public sealed class UIPStarterPackOfferPopup : UICardPopup, IWithClosingInGamePopups
{
}
