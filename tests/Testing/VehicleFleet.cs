using System.Numerics;
using Halvern.AppManagers;
using Halvern.Components;
using Orlick.Core.ECS;
using Orlick.Core.ManagersCore;

namespace Halvern.Testing;

/// <summary>
/// Fills the current continent, all its areas open, with traffic through the game's own dispatch: every city joined to the
/// next by a road and connected, capitals at a grade with planes, cars sent until the world holds
/// <c>count</c> vehicles, some of them waiting at the far cities.
/// </summary>
public static class VehicleFleet
{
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
        core.CarsCountMultiplier = (int)(count * 1.1 / cities.Count) + 1;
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
