using Orlick.Modules.Data;

namespace Halvern;

/// <summary>The fields that a continent's stored record and its summary share.</summary>
public abstract class BaseContinentData
{
    /// <summary>The continent's unique id; −1 marks a record that is never saved.</summary>
    public int ContinentId;
    public int Level;
    public int Keys;
    public double Money;
    public int ConnectedCitiesCount;

    // Nothing in the game raises these three; they stay in the format at 0.
    public int SpeedUpgradeLevel;
    public int IncomeUpgradeLevel;
    public int ExpUpgradeLevel;
    public int CarsCurrentLevel;
    public int TrainsCurrentLevel;
    public int PlanesCurrentLevel;

    [StoredField]
    private string _lastActiveTimeString = string.Empty;

    /// <summary>When the continent was last played; the present game time until it has been set.</summary>
    public DateTime LastActiveTime
    {
        get => _lastActiveTimeString.Length > 0 && RecordDates.TryParse(_lastActiveTimeString, out var value)
            ? value
            : GameClock.Now;
        set => _lastActiveTimeString = RecordDates.ToText(value);
    }
}
