/*
 * Builds a road between two cities in a running game, adds a plane by hand, and checks a
 * screenshot for the car, the plane and the plane's shadow. The game has to be loaded and the
 * camera released before the test moves the camera. Positions come from the movement components
 * and go through Pixel to find where to look on the shot.
 */
using System.Numerics;
using Engine.Rendering;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Orlick.Core.ManagersCore;

namespace Halvern.Desktop.Tests;

public class VehicleScreenshotTests
{
    private static readonly Color FirstLevel = new(0.93f, 0.33f, 0.33f);

    [DisplayFact]
    public void Cars_drive_on_the_lanes_and_a_plane_flies_over_its_shadow()
    {
        using var w = new DesktopTestWindow(fakeServices: true);
        w.Test.StartGame();
        w.RunUntil(() => w.Test.Steps.Contains("11_loading_scene_unloaded"));
        var camera = Managers.Resolve<MCamera>()!;
        w.RunUntil(() => !camera.CameraIsControlled);
        var continent = Managers.Resolve<MMeta>()!.CurrentContinent.Value!;
        var cities = continent.StartArea!.Cities.Where(c => !c.IsCapital).Take(2).ToArray();
        Managers.Resolve<MRoadBuilder>()!.BuildNewRoad(cities[0], cities[1]);
        cities[0].Grade.Value = 1;
        cities[1].Grade.Value = 1;
        var centre = (cities[0].Transform.Position + cities[1].Transform.Position) * 0.5f;
        camera.CamTrans.Position = new Vector3(centre.X, centre.Y, -20f);
        camera.CurrentZoom.Value = 4f;

        // A plane standing early in a very long flight, a little off the road.
        var world = Managers.Resolve<MVehicleWorld>()!.World!;
        var plane = world.NewEntity();
        var at = centre + new Vector3(0f, 1.2f, -0.25f);
        // The ref locals write into the pool's own storage; without ref the values would go into
        // copies and be lost.
        ref var view = ref world.GetPool<LCVehicleView>().Add(plane);
        view.VehicleTypeIndex = (int)VehicleType.Plane;
        view.SetRotation(Vector3.UnitX);
        ref var m = ref world.GetPool<LCVehicleMovement>().Add(plane);
        (m.StartPos, m.CurveControlPos, m.FinishPos) = (at, at + Vector3.UnitX, at + (2 * Vector3.UnitX));
        m.CurvedPath = true;
        // At this travel time a few seconds are a tiny share of the flight, so the plane stays
        // practically at its start while the car drives.
        m.TravelTime = 1e6f;
        m.VehicleType = VehicleType.Plane;

        // Until the first car is half-way along its lane.
        var movements = world.GetPool<LCVehicleMovement>();
        // The count is tested first because the list is empty until a car is assigned, and
        // indexing it would throw.
        w.RunUntil(() => cities[0].AssignedVehiclesEntities.Count > 0 && LegShare(movements.Get(cities[0].AssignedVehiclesEntities[0])) > 0.5f);
        var shot = w.Screenshot("map-vehicles");

        var car = movements.Get(cities[0].AssignedVehiclesEntities[0]);
        ScreenshotAssert.Pixel(FirstLevel, shot, Pixel(camera, car.Position).X, Pixel(camera, car.Position).Y);
        var planeAt = movements.Get(plane).Position;
        ScreenshotAssert.Pixel(FirstLevel, shot, Pixel(camera, planeAt).X, Pixel(camera, planeAt).Y);

        // The shadow darkens the land beside the plane.
        var scale = continent.ObjectsScale;
        // Both samples are 0.2 to the right of the plane, at 0.2 below it for the shadow and 0.6
        // below for open land, multiplied by the continent's object scale. The sum of the three
        // channels must differ by more than 0.1.
        var shadow = shot.GetPixel(Pixel(camera, planeAt + new Vector3(0.2f * scale, -0.2f * scale, 0f)).X, Pixel(camera, planeAt + new Vector3(0.2f * scale, -0.2f * scale, 0f)).Y);
        var land = shot.GetPixel(Pixel(camera, planeAt + new Vector3(0.2f * scale, -0.6f * scale, 0f)).X, Pixel(camera, planeAt + new Vector3(0.2f * scale, -0.6f * scale, 0f)).Y);
        Assert.True(shadow.R + shadow.G + shadow.B < land.R + land.G + land.B - 0.1f, $"shadow {shadow.ToHex()} against land {land.ToHex()}");
    }

    /// <summary>
    /// A movement with no travel time counts as not started, which also avoids dividing by zero; 3
    /// of 4 gives 0.75.
    /// </summary>
    private static float LegShare(in LCVehicleMovement m) => m.TravelTime > 0 ? m.CurrentTravelTime / m.TravelTime : 0f;

    private static (int X, int Y) Pixel(MCamera camera, Vector3 world)
    {
        var p = camera.MainCamera!.WorldToScreenPoint(world);
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }
}
