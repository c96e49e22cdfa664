using System.Numerics;
using Engine.Scenes;
using Halvern.Components;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// Puts roads on the map: the saved roads of a continent when it becomes active, and a new road, recorded
/// in the continent record and reported to the missions, when a drag connects two cities.
/// </summary>
public sealed class MRoadBuilder : Manager<MRoadBuilder>
{
    /// <summary>Where a road waits until its system has laid it out between its cities.</summary>
    private static readonly Vector2 ParkingPosition = new(-10000f, -10000f);

    private MData? _mData;
    private MPool? _mPool;
    private MConfig? _mConfig;

    /// <summary>Places every saved road of the current record whose two cities are on <paramref name="continent"/>, without animation.</summary>
    public void BuildExistingContinentRoads(CContinent continent)
    {
        ArgumentNullException.ThrowIfNull(continent);
        foreach (var entry in _mData!.CCData.RoadsData)
        {
            if (continent.CitiesById.TryGetValue(entry.City1, out var city1) && continent.CitiesById.TryGetValue(entry.City2, out var city2)
                && city1.IsAlive() && city2.IsAlive())
            {
                SpawnRoad(city1, city2, entry, false);
            }
        }
    }

    /// <summary>Records the road between the two cities and places it with its build animation; a pair already recorded is refused.</summary>
    public void BuildNewRoad(CCity city1, CCity city2)
    {
        ArgumentNullException.ThrowIfNull(city1);
        ArgumentNullException.ThrowIfNull(city2);
        var roads = _mData!.CCData.RoadsData;
        var existing = roads.Find(r => (r.City1 == city1.UniqueID && r.City2 == city2.UniqueID) || (r.City1 == city2.UniqueID && r.City2 == city1.UniqueID));
        if (existing != null)
        {
            Log(string.Format("roadData: {0}-{1}-{2}", existing.Grade, existing.City1, existing.City2));
            LogError("Failed to build new road! RoadSaveData data for '" + city1.SceneObject.Name + " -> " + city2.SceneObject.Name + "' already exist!");
            return;
        }

        var entry = new RoadSaveData(1, city1.UniqueID, city2.UniqueID);
        roads.Add(entry);
        SpawnRoad(city1, city2, entry, true);
        if (Managers.Resolve<MMissions>() is { } missions)
        {
            missions.RoadBuilt.Execute(Unit.Default);
            missions.CityWithTotalRoadsCreated.Execute(city1.ConnectedRoads.Count);
            missions.CityWithTotalRoadsCreated.Execute(city2.ConnectedRoads.Count);
        }
    }

    protected override async Task ManagerInitialization()
    {
        _mData = await Managers.ResolveAsync<MData>();
        _mPool = await Managers.ResolveAsync<MPool>();
        _mConfig = await Managers.ResolveAsync<MConfig>();
    }

    private void SpawnRoad(CCity? city1, CCity? city2, RoadSaveData entry, bool animateBuilding)
    {
        if (city1 == null)
        {
            LogError("city1 is null");
            return;
        }

        if (city2 == null)
        {
            LogError("city2 is null");
            return;
        }

        if (city1.ConnectedRoads.Exists(r => Joins(r, city2)))
        {
            return;
        }

        var name = _mConfig?.Core.RoadPrefab;
        if (string.IsNullOrEmpty(name))
        {
            LogError("_mConfig.Core.RoadPrefab is null");
            return;
        }

        var pool = _mPool?.RoadsPool;
        if (pool == null)
        {
            LogError("_mPool.RoadsPool is null");
            return;
        }

        var template = _mPool!.Templates.Find(name);
        if (template == null)
        {
            LogError("Failed to build new road! Failed to spawn road from pool!");
            return;
        }

        var copy = _mPool.Spawn(template, pool);
        copy.Position = new Vector3(ParkingPosition, copy.Position.Z);
        var road = copy.SceneObject.GetComponent<CPairedRoad>();
        if (road == null)
        {
            LogError("Failed to build new road! Failed to get CPairedRoad component!");
            return;
        }

        road.SaveData = entry;
        road.AnimateBuilding = animateBuilding;
        road.ConnectedCities.Value = (city1, city2);
        city1.ConnectedRoads.Add(road);
        city1.ConnectedNewRoad.Execute(Unit.Default);
        city2.ConnectedRoads.Add(road);
        city2.ConnectedNewRoad.Execute(Unit.Default);
    }

    private static bool Joins(CPairedRoad road, CCity city) =>
        road.ConnectedCities.Value is { } pair && (ReferenceEquals(pair.First, city) || ReferenceEquals(pair.Second, city));
}
