using System.Numerics;
using Engine.Timing;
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
    // A window's frames: from 75 frames a second down to 30.
    private const double MinFrame = 1.0 / 75;
    private const double MaxFrame = 1.0 / 30;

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

    /// <summary>
    /// The map of busy steady play: the whole continent in view, both boosters counting down in the side
    /// column and a money bubble pulsing over a city, as its offer puts it there. Answers the bubble.
    /// </summary>
    public static COnCityBubble ShowBusyMap(MapDriver map)
    {
        ArgumentNullException.ThrowIfNull(map);
        map.Camera.ZoomSmoothlyTo(map.Camera.MinMaxZoomSize.Y, 0.2f, true);
        var data = map.Data;
        data.TotalLevelsGained.Value = Math.Max(data.TotalLevelsGained.Value, 6);
        data.SpeedBoosterTutorialCompleted.Value = true;
        data.IncomeBoosterActiveTimer.Value = 3600;
        data.SpeedBoosterActiveTimer.Value = 3600;
        var prefab = Managers.Resolve<MConfig>()!.Core.MoneyBubbleAdOffer.OnCityBubblePrefab;
        return Managers.Resolve<MOnCitiesBubbles>()!.SpawnRewardOfferBubble(prefab, isForFree: false, autoDespawnIn: 0)
            ?? throw new InvalidOperationException("No city takes a bubble.");
    }

    /// <summary>Frames of a window's uneven lengths (from <paramref name="random"/>), the mouse moving over the map without a button.</summary>
    public static void PlayUneven(TestHost host, Random random, int frames)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(random);
        for (var i = 0; i < frames; i++)
        {
            var angle = GameTime.FrameCount * 0.05f;
            host.Host.Input.PointerMove(new Vector2(540 + (400 * MathF.Cos(angle)), 960 + (700 * MathF.Sin(angle))));
            host.Host.Step((float)(MinFrame + (random.NextDouble() * (MaxFrame - MinFrame))));
        }
    }
}
