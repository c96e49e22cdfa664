using System.Text.Json.Serialization;
using Halvern.Components;
using R3;

namespace Halvern;

/// <summary>
/// The stored state of one continent: its economy, every city's grade, every area's and region's
/// unlock state, the roads in the order they were built and the three merge boards.
/// </summary>
public sealed class ContinentSaveData : BaseContinentData
{
    /// <summary>Cells of a merge board.</summary>
    public const int MERGE_FIELD_SIZE = Configs.CarsMergeMetaConfig.MERGE_FIELD_SIZE;

    /// <summary>A merge-board cell without a vehicle.</summary>
    public const int EMPTY_MERGE_CELL = -1;

    public bool WasLaunchedBefore;
    public bool Completed;
    public double CurrentLevelProgress;
    public int UnlockedAreasCount;

    [JsonConverter(typeof(StoredIntPropertyConverter))]
    public ReactiveProperty<int> CanUnlockNewAreasCount = new(0);

    /// <summary>Unique id of the area unlocked last; −1 before any.</summary>
    public int LastUnlockedArea;
    public List<RoadSaveData> RoadsData = [];

    // Indexed by the unique ids of the continent's cities, areas and regions.
    public CitySaveData[]? CitiesData;
    public AreaSaveData[]? AreasData;
    public RegionSaveData[]? RegionsData;

    public int CarsMergeSpawnedCount;
    public int[]? CarsMergeFieldState;
    public int TrainsMergeSpawnedCount;
    public int[]? TrainsMergeFieldState;
    public int PlanesMergeSpawnedCount;
    public int[]? PlanesMergeFieldState;

    /// <summary>An empty record, as the reader fills it; members missing from a stored text stay empty.</summary>
    public ContinentSaveData()
    {
    }

    /// <summary>The bare record of <paramref name="continent"/>: nothing unlocked, built or bought yet.</summary>
    public ContinentSaveData(CContinent continent)
        : this(
            (continent ?? throw new ArgumentNullException(nameof(continent))).UniqueID,
            continent.AreasCount,
            continent.CitiesCount,
            continent.RegionsCount)
    {
    }

    /// <summary>The bare record of a continent with the given numbers of areas, cities and regions.</summary>
    public ContinentSaveData(int continentId, int areasCount, int citiesCount, int regionsCount)
    {
        ContinentId = continentId;
        LastUnlockedArea = -1;
        AreasData = NewEntries<AreaSaveData>(areasCount);
        CitiesData = NewEntries<CitySaveData>(citiesCount);
        RegionsData = NewEntries<RegionSaveData>(regionsCount);
        CarsMergeFieldState = NewMergeField();
        TrainsMergeFieldState = NewMergeField();
        PlanesMergeFieldState = NewMergeField();
    }

    /// <summary>More levels, or as many and further into the next one; equal progress is not more.</summary>
    public bool HasMoreProgressThan(ContinentSaveData other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return Level > other.Level || (Level == other.Level && CurrentLevelProgress > other.CurrentLevelProgress);
    }

    /// <summary>A merge board holding the first vehicle level in its first cell and nothing else.</summary>
    public static int[] NewMergeField()
    {
        var field = new int[MERGE_FIELD_SIZE];
        Array.Fill(field, EMPTY_MERGE_CELL);
        field[0] = 0;
        return field;
    }

    /// <summary><paramref name="count"/> fresh entries (none for a negative count).</summary>
    internal static TE[] NewEntries<TE>(int count)
        where TE : new()
    {
        var entries = new TE[Math.Max(0, count)];
        for (var i = 0; i < entries.Length; i++)
        {
            entries[i] = new TE();
        }

        return entries;
    }
}
