using Engine.UI;

namespace Halvern.UI;

/// <summary>
/// The small popup over a tapped connected city: its grade, its cars and, below the top grade, the price
/// of the next grade with the buttons that buy it for the continent's money or a rewarded ad.
/// </summary>
public sealed class UIPCityUpgradePopup : UpgradePopup
{
    /// <summary>The money button, where the city-upgrade tutorial points.</summary>
    public Button? BuyButton => _buyForMoneyEnoughButton;

    protected override string AdPlacement => "City upgrade";
}
