/*
 * Brings a started game to a state where a rewarded ad is ready and at least one vehicle is on the
 * road, so a test can show an ad and see what it does to traffic. Start does all the preparation
 * in a fixed order and hands back the host, ad stage and map driver it used. Positions and
 * PlacementEvents then read the results, from the vehicle world and from the analytics file on
 * disk.
 */
using System.Numerics;
using Engine.Services.Analytics;
using Halvern.AppManagers;
using Halvern.Components;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.Services.Ads;

/// <summary>
/// The started game on the desktop's ad stand-in (<see cref="DesktopAdsStage"/>), a rewarded ad ready and cars
/// driving a first road; the cars' positions, and the app-metrics lines of one placement.
/// </summary>
internal sealed class DesktopAdPlay
{
    private DesktopAdPlay(TestHost host, DesktopAdsStage stage, MapDriver map)
    {
        Host = host;
        Stage = stage;
        Map = map;
    }

    public TestHost Host { get; }

    public DesktopAdsStage Stage { get; }

    public MapDriver Map { get; }

    public MAds Ads => Managers.Resolve<MAds>()!;

    public static DesktopAdPlay Start(TestHost t)
    {
        ArgumentNullException.ThrowIfNull(t);
        var stage = DesktopAdsStage.Install(t);
        t.StartGame();
        t.RunUntil(() => Managers.Resolve<MGameMode>()?.CurrentGameMode.Value == GameMode.ContinentGameplay, maxSeconds: 20);
        var map = new MapDriver(t);
        t.RunUntil(() => !map.Camera.CameraIsControlled && !map.Camera.CameraIsMoved, maxSeconds: 5);
        t.RunUntil(() => Managers.Resolve<MAds>()!.RewardedAdIsReadyRx.Value, maxSeconds: 2);
        var cities = map.Continent.StartArea!.Cities;
        Managers.Resolve<MRoadBuilder>()!.BuildNewRoad(cities[0], cities[1]);
        cities[0].Grade.Value = 1;
        // Waiting for a first vehicle means a later comparison of positions can't pass or fail
        // merely because both arrays are empty.
        t.RunUntil(() => Positions().Length > 0, maxSeconds: 5);
        return new DesktopAdPlay(t, stage, map);
    }

    /// <summary>
    /// Takes a fresh snapshot of the positions on each call, in the filter's order, so two
    /// snapshots can be compared element by element.
    /// </summary>
    public static Vector3[] Positions()
    {
        var world = Managers.Resolve<MVehicleWorld>()!.World!;
        var movements = world.GetPool<LCVehicleMovement>();
        var positions = new List<Vector3>();
        foreach (var entity in world.Filter<LCVehicleMovement>().Build())
        {
            positions.Add(movements.Get(entity).Position);
        }

        return positions.ToArray();
    }

    /// <summary>The app-metrics events that name <paramref name="placement"/>, as (name, line).</summary>
    public (string Name, string Line)[] PlacementEvents(string placement) =>
        File.ReadAllLines(Path.Combine(Host.DataDirectory, "analytics", DesktopAppMetrics.FileName))
            .Where(l => l.Contains("\"" + placement + "\"", StringComparison.Ordinal))
            .Select(l => (System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!, l))
            .ToArray();
}
