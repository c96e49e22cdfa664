/*
 * Connects two cities of the start area, brings the camera close to the second and spawns a free
 * money bubble, then checks one screenshot for the bubble's plate and the city's name plate.
 * Positions are taken in world space from the live objects and turned into pixels by the local
 * Pixel helper, so they hold only while the camera stays where it was for the screenshot.
 */
using System.Numerics;
using Engine.Rendering;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Scenes;
using Orlick.Core.ManagersCore;

namespace Halvern.Desktop.Tests;

public class RewardsScreenshotTests
{
    [DisplayFact]
    public void Close_in_the_cities_show_their_name_plates_and_a_free_bubble_floats_over_a_connected_city()
    {
        using var w = new DesktopTestWindow(fakeServices: true);
        w.StartGameOnMap();
        var camera = Managers.Resolve<MCamera>()!;
        var continent = Managers.Resolve<MMeta>()!.CurrentContinent.Value!;
        var cities = continent.StartArea!.Cities;
        var (city, other) = (cities[0], cities[1]);
        Managers.Resolve<MRoadBuilder>()!.BuildNewRoad(city, other);
        city.Grade.Value = 1;
        other.Grade.Value = 1;
        var at = other.Transform.Position;
        // Only X and Y move to the city; the camera keeps its depth.
        camera.CamTrans.Position = new Vector3(at.X, at.Y, camera.CamTrans.Position.Z);
        // X is the lower end of the zoom range, the closest view.
        camera.CurrentZoom.Value = continent.MinMaxZoomSize.X;
        w.Run(30);
        var bubble = Managers.Resolve<MOnCitiesBubbles>()!.SpawnRewardOfferBubble("CityBubbleMoney", isForFree: true, autoDespawnIn: 0f)!;
        w.Run(60);
        var shot = w.Screenshot("rewards-names-and-bubble");

        // The free plate shows above and beside the bubble's coin (its lower half may meet the income popups rising from the city).
        var plate = Pixel(camera, bubble.ViewPartT!.Position + new Vector3(0.3f, 0.3f, 0f));
        ScreenshotAssert.Pixel(BubbleTemplate.ForFreeColor, shot, plate.X, plate.Y);

        // A name plate darkens the land at its margin by its own colour; the land just below shows as it is.
        var name = other.GetComponent<CCityName>()!;
        // The name must stand at its full default scale, or the plate offsets below would be
        // measured on a half-grown name.
        Assert.Equal(name.NameDefaultScale, name.NameGoT!.LocalScale);
        var width = name._backPlateT!.LocalScale.X;
        // The plate's X scale serves as its width, so this point is 0.25 inside its left end.
        // TransformPoint turns it from the name's own space into world space.
        var margin = Pixel(camera, name.NameGoT.TransformPoint(new Vector3((-width / 2) + 0.25f, 0f, 0f)));
        var below = Pixel(camera, name.NameGoT.TransformPoint(new Vector3((-width / 2) + 0.25f, -1.2f, 0f)));
        var land = shot.GetPixel(below.X, below.Y);
        var back = new Color(0.1f, 0.12f, 0.16f);
        // The expected colour is worked out from the land sampled just below, 55 % of the way to
        // the plate's colour. Land with a red of 0.8 gives 0.8 - 0.7 * 0.55 = 0.415.
        ScreenshotAssert.Pixel(Color.Lerp(land, back, 0.55f), shot, margin.X, margin.Y);
    }

    private static (int X, int Y) Pixel(MCamera camera, Vector3 world)
    {
        var p = camera.MainCamera!.WorldToScreenPoint(world);
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }
}
