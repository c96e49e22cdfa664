namespace Halvern.UI;

/// <summary>The three looks of an upgrade button.</summary>
public enum UpgradeButtonState
{
    Enough = 0,
    NotEnough = 1,
    Ads = 2,
}
