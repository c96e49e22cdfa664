namespace Halvern;

/// <summary>
/// The in-memory summary of a continent that the continent view and continent selection read;
/// never stored.
/// </summary>
public sealed class SimplifiedContinentData : BaseContinentData
{
    public SimplifiedContinentData()
    {
    }

    public SimplifiedContinentData(ContinentSaveData record) => UpdateData(record);

    /// <summary>Takes every shared field of <paramref name="record"/>; a record never played reads as played now.</summary>
    public void UpdateData(ContinentSaveData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        ContinentId = record.ContinentId;
        Level = record.Level;
        Keys = record.Keys;
        Money = record.Money;
        ConnectedCitiesCount = record.ConnectedCitiesCount;
        SpeedUpgradeLevel = record.SpeedUpgradeLevel;
        IncomeUpgradeLevel = record.IncomeUpgradeLevel;
        ExpUpgradeLevel = record.ExpUpgradeLevel;
        CarsCurrentLevel = record.CarsCurrentLevel;
        TrainsCurrentLevel = record.TrainsCurrentLevel;
        PlanesCurrentLevel = record.PlanesCurrentLevel;
        LastActiveTime = record.LastActiveTime;
    }
}
