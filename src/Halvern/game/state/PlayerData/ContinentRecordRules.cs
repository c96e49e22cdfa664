/*
 * Builds the save record of a new continent and makes a loaded one fit the current map before play
 * reads it. Validation runs in a fixed order: arrays are brought to full length first, because the
 * later steps walk their entries without null checks, then counts are clamped, and only then are
 * totals, unlock charges and completion derived from them. It writes to storage at most once per
 * call. Callers must go on with the record it returns, which may be a different object from the
 * one passed in. Besides the record, the code changes the player's total levels and crystals
 * through the shared player data.
 */
using Engine;
using Halvern.Components;

namespace Halvern.AppManagers;

/// <summary>
/// The record of a new continent, and the repairs and migrations every stored continent record goes
/// through when it is loaded, so that records of earlier versions and of changed maps stay playable.
/// </summary>
internal sealed class ContinentRecordRules
{
    /// <summary>
    /// The OPEN_ALL values are assigned outright, replacing even higher ones, while the HEAD_START
    /// values act as floors that leave higher ones alone.
    /// </summary>
    private const int OPEN_ALL_KEYS = 999;
    private const int OPEN_ALL_LEVELS_GAINED = 100;
    private const int OPEN_ALL_CRYSTALS = 99999;
    private const int OPEN_ALL_ROAD_GRADE = 3;
    private const int OPEN_ALL_ROADS_PER_CITY = 4;
    private const double HEAD_START_MONEY = 1_000_000;
    private const int HEAD_START_LEVEL = 10;
    private const int HEAD_START_CRYSTALS = 1000;

    private readonly MData _data;
    private readonly MConfig _config;
    private readonly ContinentRecordLimits _limits;

    public ContinentRecordRules(MData data, MConfig config)
    {
        _data = data;
        _config = config;
        _limits = new ContinentRecordLimits(config);
    }

    /// <summary>The record a continent starts with: the start money and only the start area (and its region) unlocked.</summary>
    public ContinentSaveData GetDefaultContinentData(CContinent continent)
    {
        var record = new ContinentSaveData(continent) { Money = _config.Core.StartMoney };
        record.LastActiveTime = GameClock.Now;
        var start = continent.StartAreaId;
        // With a start area outside the array, the record goes back with its money set but no area
        // unlocked here.
        if (!InRange(record.AreasData, start))
        {
            Log.Error($"[MData]: continent {continent.UniqueID} has no start area within its {record.AreasData!.Length} areas");
            return record;
        }

        record.LastUnlockedArea = start;
        record.AreasData![start].Unlocked = true;
        var regionId = continent.StartRegionId;
        if (continent.RegionsCount > 0 && InRange(record.RegionsData, regionId))
        {
            record.RegionsData![regionId].Unlocked = true;
            record.UnlockedAreasCount = 1;
        }

        return record;
    }

    /// <summary>Repairs and migrates a record read from storage, saving it when anything had to change; may replace it.</summary>
    public ContinentSaveData ValidateContinentSaveData(ContinentSaveData record, CContinent continent)
    {
        var changed = false;
        // Both conditions must hold, so a record whose last unlocked area is not 0 is kept even if
        // it was never launched.
        if (!record.WasLaunchedBefore && record.LastUnlockedArea == 0)
        {
            record = GetDefaultContinentData(continent);
            changed = true;
        }

        // A record stored under another continent's key would be saved over that continent's record.
        if (record.ContinentId != continent.UniqueID)
        {
            record.ContinentId = continent.UniqueID;
            changed = true;
        }

        var template = continent.SaveDataFormat;
        // The map's save template decides the length where it has one; otherwise the map's own
        // count does.
        changed |= Lengthen(ref record.AreasData, template?.AreasData?.Length ?? continent.AreasCount, continent, "areas");
        // The result is left out of the changed flag, so a migration alone triggers no save. It
        // runs before the clamp, which lifts a level lowered from 0 to -1 back to 0.
        MigrateAreaLevels(record, continent);
        changed |= Lengthen(ref record.CitiesData, template?.CitiesData?.Length ?? continent.CitiesCount, continent, "cities");
        changed |= Lengthen(ref record.RegionsData, continent.RegionsCount, continent, "regions");
        changed |= RepairMergeField(ref record.CarsMergeFieldState);
        changed |= RepairMergeField(ref record.TrainsMergeFieldState);
        changed |= RepairMergeField(ref record.PlanesMergeFieldState);
        changed |= RepairRoads(record, continent);
        // Must come before the total below, or a damaged level would be carried into the player's
        // total, which this method never lowers.
        changed |= _limits.Clamp(record, continent);

        // Raises the total only: with a record at level 12, a total of 9 becomes 12 and a total of
        // 30 stays.
        if (_data.TotalLevelsGained.Value < record.Level)
        {
            _data.TotalLevelsGained.Value = record.Level;
        }

        var recharged = ValidateCapitalLevelUnlockCharge(record, continent);
        // The check for more than 0 cities keeps an empty map from completing at once, since 0
        // connected of 0 would pass. This save also covers the repairs and the recharge above,
        // hence the early return.
        if (!record.Completed && continent.ActualCitiesCount > 0 && record.ConnectedCitiesCount >= continent.ActualCitiesCount)
        {
            record.Completed = true;
            _data.SaveContinentData(record);
            return record;
        }

        if (changed || recharged)
        {
            _data.SaveContinentData(record);
        }

        return record;
    }

    /// <summary>Gives back the right to unlock one area when none is left although every unlocked area's capitals are upgraded far enough.</summary>
    public bool ValidateCapitalLevelUnlockCharge(ContinentSaveData record, CContinent continent)
    {
        // Only changes the record; a caller that gets true has to save it. Example: with a
        // required grade of 3, unlocked capitals at 3 and 4 and another area still locked, the
        // count goes from 0 to 1; one capital at 2 gives nothing.
        var core = _config.Core;
        if (!core.UseCapitalLevelForStateUnlock || record.CanUnlockNewAreasCount.Value > 0 || record.AreasData == null)
        {
            return false;
        }

        var lockedAreaExists = false;
        var capitalsCounted = 0;
        foreach (var (area, capitals) in continent.AreaCapitals())
        {
            if (!InRange(record.AreasData, area))
            {
                continue;
            }

            if (!record.AreasData[area].Unlocked)
            {
                lockedAreaExists = true;
                continue;
            }

            foreach (var city in capitals)
            {
                if (!InRange(record.CitiesData, city))
                {
                    continue;
                }

                if (record.CitiesData![city].Grade < core.CapitaLevelToOpenNextState)
                {
                    return false;
                }

                capitalsCounted++;
            }
        }

        // Without a locked area there is nothing to spend a charge on, and without a counted
        // capital no upgrade has earned one.
        if (!lockedAreaExists || capitalsCounted == 0)
        {
            return false;
        }

        record.CanUnlockNewAreasCount.Value = 1;
        return true;
    }

    /// <summary>The developer's start switches, in their fixed order.</summary>
    public void ApplyDebugStartSwitches(ContinentSaveData record, CContinent continent)
    {
        // Nothing here saves the record. The head start comes last and keeps the larger crystal
        // amount, so it does not undo the 99999 of the first switch.
        var dev = _config.Dev;
        if (dev.OpenAllCountry)
        {
            OpenAllCountry(record, continent);
        }

        if (dev.UpgradeCarsToMax)
        {
            UpgradeCarsToMax(record);
        }

        if (dev.GiveHeadStart)
        {
            GiveHeadStart(record);
        }
    }

    /// <summary>
    /// A null array counts as out of range, which is what lets callers index with the
    /// null-forgiving operator after this check.
    /// </summary>
    private static bool InRange<TE>(TE[]? entries, int index) => entries != null && index >= 0 && index < entries.Length;

    /// <summary>Gives a missing or short array its fresh entries (and fills holes), with a warning; never shortens it.</summary>
    private static bool Lengthen<TE>(ref TE[]? entries, int length, CContinent continent, string what)
        where TE : class, new()
    {
        // Taken before the resize, so that slots added by it are not counted as holes below.
        var held = entries?.Length ?? 0;
        var holes = 0;
        if (entries == null || entries.Length < length)
        {
            var old = entries ?? [];
            Array.Resize(ref old, Math.Max(old.Length, length));
            entries = old;
        }

        for (var i = 0; i < entries.Length; i++)
        {
            if (entries[i] == null)
            {
                entries[i] = new TE();
                holes += i < held ? 1 : 0;
            }
        }

        // A null array with a wanted length of 0 ends here as an empty array and counts as
        // unchanged.
        if (held >= length && holes == 0)
        {
            return false;
        }

        // A shortage hides any holes in the message: 5 entries of 7 with one hole reads as 5 of
        // its 7, though three entries were made anew.
        var missing = held < length ? $"{held} of its {length} {what}" : $"{holes} empty {what}";
        Log.Warning($"[MData]: the record of continent {continent.UniqueID} held {missing}; the missing ones start afresh");
        return true;
    }

    /// <summary>Area levels were once counted from 1; they count from 0 now. Reaches storage with the next save.</summary>
    private static void MigrateAreaLevels(ContinentSaveData record, CContinent continent)
    {
        var start = continent.StartAreaId;
        // The start area's level tells the two countings apart: 1 means the old one. Unlocked
        // levels 1, 3, 5 become 0, 2, 4, and the start area's 0 then keeps a second load from
        // lowering them again.
        if (!InRange(record.AreasData, start) || record.AreasData![start].UnlockedAtLevel != 1)
        {
            return;
        }

        foreach (var area in record.AreasData)
        {
            if (area.Unlocked)
            {
                area.UnlockedAtLevel--;
            }
        }
    }

    private static bool RepairMergeField(ref int[]? field)
    {
        // A longer board is kept as it is; a short one is replaced whole, not padded, so its
        // pieces are lost.
        if (field != null && field.Length >= ContinentSaveData.MERGE_FIELD_SIZE)
        {
            return false;
        }

        field = ContinentSaveData.NewMergeField();
        return true;
    }

    /// <summary>Drops the roads no map can hold (none, to a city the map lacks, from a city to itself, a pair again), with a warning.</summary>
    private static bool RepairRoads(ContinentSaveData record, CContinent continent)
    {
        if (record.RoadsData == null)
        {
            record.RoadsData = [];
            return true;
        }

        var cities = new HashSet<int>(continent.CityIds);
        var pairs = new HashSet<(int, int)>();
        // The order of the tests matters: null comes first to guard the member reads, and the pair
        // is noted last, so only a valid road can claim it. Roads 3-7 and 7-3 both give the pair
        // (3, 7), and the one earlier in the list stays.
        var dropped = record.RoadsData.RemoveAll(road =>
            road == null
            || road.City1 == road.City2
            || !cities.Contains(road.City1)
            || !cities.Contains(road.City2)
            || !pairs.Add((Math.Min(road.City1, road.City2), Math.Max(road.City1, road.City2))));
        if (dropped == 0)
        {
            return false;
        }

        Log.Warning($"[MData]: the record of continent {continent.UniqueID} held {dropped} roads its map cannot hold; they are dropped");
        return true;
    }

    /// <summary>
    /// Levels on the board count from 0, so a maximum of 10 puts a 9 in the first cell and leaves
    /// the rest empty. The current level must match that piece.
    /// </summary>
    private static void NewBoard(out int[]? field, ref int currentLevel, ref int spawnedCount, int maxLevel, int spawnsTotal)
    {
        field = new int[ContinentSaveData.MERGE_FIELD_SIZE];
        Array.Fill(field, ContinentSaveData.EMPTY_MERGE_CELL);
        field[0] = maxLevel - 1;
        currentLevel = maxLevel - 1;
        spawnedCount = spawnsTotal;
    }

    /// <summary>
    /// Needs a road list that is not null, which validation guarantees.
    /// </summary>
    private void OpenAllCountry(ContinentSaveData record, CContinent continent)
    {
        record.Keys = OPEN_ALL_KEYS;
        record.RoadsData.Clear();
        record.ConnectedCitiesCount = continent.ActualCitiesCount;
        _data.TotalLevelsGained.Value = OPEN_ALL_LEVELS_GAINED;
        foreach (var region in record.RegionsData ?? [])
        {
            region.Unlocked = true;
        }

        var cities = record.CitiesData ?? [];
        for (var i = 0; i < cities.Length; i++)
        {
            cities[i].Grade = _config.Core.MaxCityLevel;
            // Joins each city to at most four before it, and the minimum keeps the index from
            // going below 0: city 2 gets roads to 1 and 0, city 6 to 5, 4, 3 and 2. Linking only
            // backwards means no pair occurs twice.
            for (var k = 1; k <= Math.Min(OPEN_ALL_ROADS_PER_CITY, i); k++)
            {
                record.RoadsData.Add(new RoadSaveData(OPEN_ALL_ROAD_GRADE, i - k, i));
            }
        }

        var areas = record.AreasData ?? [];
        for (var i = 0; i < areas.Length; i++)
        {
            areas[i].Unlocked = true;
            areas[i].UnlockedAtLevel = i + 1;
        }

        _data.Crystals.Value = OPEN_ALL_CRYSTALS;
    }

    private void UpgradeCarsToMax(ContinentSaveData record)
    {
        var merge = _config.CarsMerge;
        NewBoard(out record.CarsMergeFieldState, ref record.CarsCurrentLevel, ref record.CarsMergeSpawnedCount, merge.MaxCarLevel, merge.SpawnsTotalCount);
        NewBoard(out record.TrainsMergeFieldState, ref record.TrainsCurrentLevel, ref record.TrainsMergeSpawnedCount, merge.MaxCarLevel, merge.SpawnsTotalCount);
        NewBoard(out record.PlanesMergeFieldState, ref record.PlanesCurrentLevel, ref record.PlanesMergeSpawnedCount, merge.MaxCarLevel, merge.SpawnsTotalCount);
    }

    private void GiveHeadStart(ContinentSaveData record)
    {
        record.Money = Math.Max(record.Money, HEAD_START_MONEY);
        // Grants one unlock charge per level skipped: from level 4 the record gets 6 charges and
        // level 10. At level 10 or above nothing is added, so a repeated run does not pile up
        // charges.
        if (record.Level <= HEAD_START_LEVEL - 1)
        {
            record.CanUnlockNewAreasCount.Value += HEAD_START_LEVEL - record.Level;
            record.Level = HEAD_START_LEVEL;
        }

        _data.Crystals.Value = Math.Max(_data.Crystals.Value, HEAD_START_CRYSTALS);
    }
}
