using Engine;
using Halvern.Components;

namespace Halvern.AppManagers;

/// <summary>
/// Holds every count of a stored continent record within what the continent's map allows, so that a
/// damaged record can neither complete a continent nor carry absurd levels into the player's totals.
/// </summary>
internal sealed class ContinentRecordLimits
{
    /// <summary>
    /// Levels past one per area that a record may hold: once every area is open the income stops
    /// growing while each level's requirement keeps rising, so play does not get much further.
    /// </summary>
    private const int LEVELS_PAST_THE_AREAS = 15;

    private readonly MConfig _config;
    private readonly List<string> _clamped = new();

    public ContinentRecordLimits(MConfig config) => _config = config;

    /// <summary>Clamps the record's counts; answers whether anything changed, which is logged once.</summary>
    public bool Clamp(ContinentSaveData record, CContinent continent)
    {
        _clamped.Clear();
        var areas = Math.Max(0, continent.AreasCount);
        var topLevel = areas + LEVELS_PAST_THE_AREAS;
        ClampField(ref record.Level, 0, topLevel, nameof(record.Level));
        ClampField(ref record.Keys, 0, int.MaxValue, nameof(record.Keys));
        record.Money = NotNegative(record.Money, nameof(record.Money));
        record.CurrentLevelProgress = NotNegative(record.CurrentLevelProgress, nameof(record.CurrentLevelProgress));
        ClampConnectedCities(record, continent);
        ClampField(ref record.UnlockedAreasCount, 0, areas, nameof(record.UnlockedAreasCount));
        var charges = record.CanUnlockNewAreasCount.Value;
        ClampField(ref charges, 0, areas, nameof(record.CanUnlockNewAreasCount));
        record.CanUnlockNewAreasCount.Value = charges;
        ClampVehicles(record);
        foreach (var city in record.CitiesData ?? [])
        {
            ClampField(ref city.Grade, 0, _config.Core.MaxCityLevel, nameof(record.CitiesData));
        }

        foreach (var area in record.AreasData ?? [])
        {
            // The level an area was opened at prices its roads and cities like a continent level.
            ClampField(ref area.UnlockedAtLevel, 0, topLevel, nameof(record.AreasData));
        }

        foreach (var region in record.RegionsData ?? [])
        {
            ClampField(ref region.UnlockedAreasCount, 0, areas, nameof(record.RegionsData));
        }

        if (_clamped.Count == 0)
        {
            return false;
        }

        Log.Warning($"[MData]: the record of continent {continent.UniqueID} held values its map does not allow ({string.Join(", ", _clamped)}); they are clamped");
        return true;
    }

    /// <summary>More connected cities than the map has is no count at all: the cities the record shows built up are taken instead.</summary>
    private void ClampConnectedCities(ContinentSaveData record, CContinent continent)
    {
        var actual = continent.ActualCitiesCount;
        if (record.ConnectedCitiesCount >= 0 && record.ConnectedCitiesCount <= actual)
        {
            return;
        }

        var connected = 0;
        foreach (var id in continent.CityIds)
        {
            connected += record.CitiesData != null && id >= 0 && id < record.CitiesData.Length && record.CitiesData[id]?.Grade > 0 ? 1 : 0;
        }

        record.ConnectedCitiesCount = connected;
        Note(nameof(record.ConnectedCitiesCount));
    }

    private void ClampVehicles(ContinentSaveData record)
    {
        var topLevel = Math.Max(0, _config.CarsMerge.MaxCarLevel - 1);
        ClampField(ref record.CarsCurrentLevel, 0, topLevel, nameof(record.CarsCurrentLevel));
        ClampField(ref record.TrainsCurrentLevel, 0, topLevel, nameof(record.TrainsCurrentLevel));
        ClampField(ref record.PlanesCurrentLevel, 0, topLevel, nameof(record.PlanesCurrentLevel));
        ClampField(ref record.CarsMergeSpawnedCount, 0, int.MaxValue, nameof(record.CarsMergeSpawnedCount));
        ClampField(ref record.TrainsMergeSpawnedCount, 0, int.MaxValue, nameof(record.TrainsMergeSpawnedCount));
        ClampField(ref record.PlanesMergeSpawnedCount, 0, int.MaxValue, nameof(record.PlanesMergeSpawnedCount));
        ClampBoard(record.CarsMergeFieldState, topLevel, nameof(record.CarsMergeFieldState));
        ClampBoard(record.TrainsMergeFieldState, topLevel, nameof(record.TrainsMergeFieldState));
        ClampBoard(record.PlanesMergeFieldState, topLevel, nameof(record.PlanesMergeFieldState));
    }

    private void ClampBoard(int[]? board, int topLevel, string name)
    {
        for (var i = 0; i < (board?.Length ?? 0); i++)
        {
            ClampField(ref board![i], ContinentSaveData.EMPTY_MERGE_CELL, topLevel, name);
        }
    }

    private double NotNegative(double value, string name)
    {
        // An overflowing amount stays infinite; nothing else below zero or undefined is a value.
        if (value >= 0)
        {
            return value;
        }

        Note(name);
        return 0;
    }

    private void ClampField(ref int value, int min, int max, string name)
    {
        if (value >= min && value <= max)
        {
            return;
        }

        value = Math.Clamp(value, min, max);
        Note(name);
    }

    private void Note(string name)
    {
        if (!_clamped.Contains(name))
        {
            _clamped.Add(name);
        }
    }
}
