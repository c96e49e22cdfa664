namespace Halvern.AppManagers;

/// <summary>The analytics reports that the economy, the gifts and the shop send.</summary>
public interface IAnalyticsReports
{
    void TrackContinentCompleted(string continentName);

    /// <summary>Crystals earned: the grant's source, the gift's or item's name and the amount.</summary>
    void TrackCrystalsReceived(string sourceCategory, string sourceId, int value);

    /// <summary>A change of skip-its: the grant's source, the gift's or item's name and the amount.</summary>
    void TrackSkipItCurrency(string sourceCategory, string sourceId, int changeValue);

    /// <summary>A chest received: the case preset's name and the grant's source.</summary>
    void TrackGachaChestGet(string chestType, string source);
}
