using System.Numerics;
using Halvern.AppManagers;
using Halvern.AppOperations;
using Halvern.Components;
using Orlick.Core.ECS;
using Orlick.Core.ManagersCore;
using Orlick.Core.OperationsCore;

namespace Halvern.Testing;

/// <summary>
/// Fills the current continent, all its areas open, with traffic through the game's own dispatch: every city joined to the
/// next by a road and connected, capitals at a grade with planes, cars sent until the world holds
/// <c>count</c> vehicles, some of them waiting at the far cities.
/// </summary>
public static class VehicleFleet
{
    /// <summary>
    /// Starts the game and launches the playable continent with the most cities, as choosing it on the
    /// continent screen does; answers the driver on it.
    /// </summary>
    public static MapDriver LaunchOnLargestContinent(TestHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var map = new MapDriver(host).Launch();
        var all = CContinent.GetAllComponents();
        var largest = Enumerable.Range(0, all.Count).Select(i => all[i]).Where(c => !c.ComingSoon).MaxBy(c => c.CitiesCount)!;
        if (!ReferenceEquals(map.Continent, largest))
        {
            var launch = Operations.Run<LaunchContinentGameplayOperation>(new LaunchContinentGameplayOperationArgs(largest, false));
            host.RunUntil(() => launch.IsCompleted, maxSeconds: 10);
            host.RunUntil(() => !map.Camera.CameraIsControlled && !map.Camera.CameraIsMoved, maxSeconds: 5);
        }

        return map;
    }

    public static void Fill(TestHost host, int count)
    {
        ArgumentNullException.ThrowIfNull(host);
        var map = new MapDriver(host);
        map.UnlockAllAreas();
        var core = Managers.Resolve<MConfig>()!.Core;
        var all = EntityComponent<CCity>.GetAllComponents();
        var cities = Enumerable.Range(0, all.Count).Select(i => all[i]).ToList();
        // Departures come close together and waits at the far city are short, so nearly every car is on its way.
        core.MinMaxCarDelay = new Vector2(0f, 0.05f);
        // A city keeps its grade × the multiplier cars: a capital at grade 3 keeps three times as many.
        var grades = cities.Sum(c => c.IsCapital ? 3 : 1);
        core.CarsCountMultiplier = (int)(count * 1.1 / grades) + 1;
        core.PlanesAvailableFromCapitalLevel = 1;
        var builder = Managers.Resolve<MRoadBuilder>()!;
        for (var i = 0; i + 1 < cities.Count; i++)
        {
            builder.BuildNewRoad(cities[i], cities[i + 1]);
        }

        foreach (var city in cities)
        {
            city.Grade.Value = city.IsCapital ? 3 : 1;
        }

        var movements = Managers.Resolve<MVehicleWorld>()!.World!.GetPool<LCVehicleMovement>();
        host.RunUntil(() => movements.Count >= count, maxSeconds: 120);
        map.RunGameplay(1f);
    }
}
