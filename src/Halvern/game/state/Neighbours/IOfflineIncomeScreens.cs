namespace Halvern.AppManagers;

/// <summary>The screens that offline income opens or refreshes: its popup, and the continent cards' marks of pending income.</summary>
public interface IOfflineIncomeScreens
{
    /// <summary>Offers the single amount earned over the (already capped) time away, and three times it for a rewarded ad.</summary>
    void SetupAndOpen(TimeSpan awayTime, double x1Amount);

    /// <summary>Sets each continent card's mark from whether that continent has offline income pending.</summary>
    void UpdateContinentsOfflineIncomeStatus();
}
