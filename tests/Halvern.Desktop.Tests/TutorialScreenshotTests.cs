/*
 * Starts the game with fake services, waits for the tutorial's hand to reach the first city, and
 * checks on a screenshot that the finger is drawn there. OnCity compares positions in canvas
 * units, while the pixel check works in screen pixels; both get the city's place from Screen,
 * which projects it through the main camera.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Systems;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;

namespace Halvern.Desktop.Tests;

public class TutorialScreenshotTests
{
    [DisplayFact]
    public void A_fresh_install_shows_the_hand_growing_on_the_first_city_of_the_road_demonstration()
    {
        using var w = new DesktopTestWindow(fakeServices: true);
        w.Test.StartGame();
        w.RunUntil(() => w.Test.Steps.Contains("12_game_fully_launched"));
        var camera = Managers.Resolve<MCamera>()!;
        var tutorial = w.Host.Scenes.FindFirst<STutorial>()!;
        var city1 = Managers.Resolve<MMeta>()!.CurrentContinent.Value!.StartArea!.Cities.Single(c => c.UniqueID == tutorial._city1id);
        var finger = UIM.ResolveUIEntity<UIPTutorFinger>()!;

        // The moment the hand has grown on city 1, before it sets off for city 2.
        w.RunUntil(() => finger.IsOpen.Value && finger._fingerRT!.LocalScale.X >= 0.97f && OnCity(finger, camera, city1, w));
        var shot = w.Screenshot("tutorial-road-demo");

        // The index finger runs down from the tip, which is on the city: a little below it the hand's own colour shows.
        var tip = Screen(camera, city1.Transform.Position);
        var canvasHeight = ((RectTransform)finger._fingerRT!.Parent!).Rect.Height;
        // Sixteen units of the finger's drawing, multiplied by its fixed scale and its present
        // growth, then turned from canvas units into screen pixels by the ratio of the two
        // heights.
        var below = 16f * Halvern.Scenes.PanelScreens.FINGER_SCALE * finger._fingerRT.LocalScale.Y * w.Host.ScreenHeight / canvasHeight;
        ScreenshotAssert.Pixel(TutorFingerPainter.Skin, shot, (int)MathF.Round(tip.X), (int)MathF.Round(tip.Y - below));
    }

    /// <summary>
    /// Turns the city's screen pixel into the units of the finger's parent: half-way across the
    /// screen becomes half the parent's width. The hand counts as arrived within 2 units, because
    /// it is moving and need not stop exactly there.
    /// </summary>
    private static bool OnCity(UIPTutorFinger finger, MCamera camera, CCity city, DesktopTestWindow w)
    {
        var rect = finger._fingerRT!;
        var size = ((RectTransform)rect.Parent!).Rect.Size;
        var screen = Screen(camera, city.Transform.Position);
        var expected = new Vector2(screen.X / w.Host.ScreenWidth * size.X, screen.Y / w.Host.ScreenHeight * size.Y);
        return Vector2.Distance(expected, rect.AnchoredPosition) < 2f;
    }

    private static Vector2 Screen(MCamera camera, Vector3 world)
    {
        var p = camera.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
