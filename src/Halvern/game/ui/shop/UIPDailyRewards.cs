using Halvern.Interfaces;

namespace Halvern.UI;

/// <summary>Stands in for the daily-rewards popup until that screen comes.</summary>
public sealed class UIPDailyRewards : UICardPopup, IWithClosingInGamePopups
{
}
