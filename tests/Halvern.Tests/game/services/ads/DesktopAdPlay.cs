using System.Numerics;
using Engine.Scenes;
using Engine.Services;
using Engine.Services.Ads;
using Engine.Services.Analytics;
using Engine.Services.Overlays;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Components;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.Services.Ads;

/// <summary>
/// The started game on the desktop's ad stand-in with its overlays and short ads, the player's finger on the
/// overlay's buttons, the cars' positions, and the app-metrics lines of one placement.
/// </summary>
internal sealed class DesktopAdPlay
{
    private DesktopAdPlay(TestHost host, SceneObject overlays, MapDriver map)
    {
        Host = host;
        Overlays = overlays;
        Map = map;
    }

    public TestHost Host { get; }

    public SceneObject Overlays { get; }

    public MapDriver Map { get; }

    public MAds Ads => Managers.Resolve<MAds>()!;

    /// <summary>Starts the game on <paramref name="t"/> with the stand-in and runs until a rewarded ad is ready and cars drive on a first road.</summary>
    public static DesktopAdPlay Start(TestHost t)
    {
        ArgumentNullException.ThrowIfNull(t);
        var services = DesktopServices.Create(t.Host, new DesktopServiceOptions
        {
            Ads = new DesktopAdOptions { InitialiseSeconds = 0.1, LoadSeconds = 0.2, RewardedSeconds = 2, InterstitialSeconds = 1 },
        });
        GameServices.Install(services);
        var overlays = ServiceOverlays.Install(services);
        t.StartGame();
        t.RunUntil(() => Managers.Resolve<MGameMode>()?.CurrentGameMode.Value == GameMode.ContinentGameplay, maxSeconds: 20);
        var map = new MapDriver(t);
        t.RunUntil(() => !map.Camera.CameraIsControlled && !map.Camera.CameraIsMoved, maxSeconds: 5);
        t.RunUntil(() => Managers.Resolve<MAds>()!.RewardedAdIsReadyRx.Value, maxSeconds: 2);
        var cities = map.Continent.StartArea!.Cities;
        Managers.Resolve<MRoadBuilder>()!.BuildNewRoad(cities[0], cities[1]);
        cities[0].Grade.Value = 1;
        t.RunUntil(() => Positions().Length > 0, maxSeconds: 5);
        return new DesktopAdPlay(t, overlays, map);
    }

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

    public bool Shown(string text) =>
        Overlays.GetComponentsInChildren<Label>().Any(l => l.Text == text && l.SceneObject.ActiveInHierarchy);

    /// <summary>Presses the overlay's button labelled <paramref name="label"/> with a finger.</summary>
    public void Press(string label)
    {
        var text = Overlays.GetComponentsInChildren<Label>().Single(l => l.Text == label && l.SceneObject.ActiveInHierarchy);
        var button = text.GetComponentInParent<Button>()!.SceneObject.RectTransform!;
        Span<Vector3> corners = stackalloc Vector3[4];
        button.GetWorldCorners(corners);
        var centre = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        Host.Host.Input.PointerDown(centre);
        Host.Step();
        Host.Host.Input.PointerUp(centre);
        Host.Step();
    }

    /// <summary>The app-metrics events that name <paramref name="placement"/>, as (name, line).</summary>
    public (string Name, string Line)[] PlacementEvents(string placement) =>
        File.ReadAllLines(Path.Combine(Host.DataDirectory, "analytics", DesktopAppMetrics.FileName))
            .Where(l => l.Contains("\"" + placement + "\"", StringComparison.Ordinal))
            .Select(l => (System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!, l))
            .ToArray();
}
