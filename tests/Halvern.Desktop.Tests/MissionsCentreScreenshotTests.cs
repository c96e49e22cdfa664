/*
 * Starts the game with fake services, forces the daily missions into three states, opens the
 * missions centre and checks the colour of a plate in each state. The states are set on the
 * mission handlers before the panel is shown, and the plates are then found by position or state.
 * Centre converts an element and an offset in its own units into the screenshot pixel to sample.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Scenes;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI.Manager;

namespace Halvern.Desktop.Tests;

public class MissionsCentreScreenshotTests
{
    [DisplayFact]
    public void The_missions_centre_shows_claimable_running_and_claimed_plates_over_the_map()
    {
        using var w = new DesktopTestWindow(fakeServices: true);
        w.UseGameFonts();
        // The level count is stored before the game starts, so that it is there when the game
        // reads its saved data.
        w.Test.Settings.SetInt(nameof(MData.TotalLevelsGained), 5);
        w.Test.StartGame();
        w.RunUntil(() => w.Test.Steps.Contains("12_game_fully_launched"));
        var missions = Managers.Resolve<MMissions>()!;
        w.RunUntil(() => missions.IsMissionsCenterInitialized.Value);
        // Two running, two to claim, the rest claimed: the plates of all three states fit the view.
        var handlers = missions.GetMissionsHandlers(MissionSetType.Daily).Where(h => h != null).Select(h => h!).ToList();
        // The lists are copied with ToList because the loops below change IsCompleted, which this
        // filter reads.
        var running = handlers.Where(h => !h.IsCompleted.Value).Take(2).ToList();
        var others = handlers.Except(running).ToList();
        foreach (var handler in others)
        {
            handler.IsCompleted.Value = true;
        }

        // The first two completed missions are left unclaimed; those after them are claimed, which
        // requires at least five missions for a claimed plate to exist.
        foreach (var handler in others.Skip(2))
        {
            missions.ClaimMissionReward(handler);
        }
        var screens = Managers.Resolve<UIManager>()!;
        var centre = screens.ResolveUIEntity<UIPMissionsCenter>()!;
        centre.Show(false).Wait(0);
        w.Run(60);
        var shot = w.Screenshot("missions-centre");

        var plates = centre.MissionsTab!.MissionsPanels;
        // Claimable plates are expected at the front of the list.
        Assert.Equal(UIEMissionPanelBig.PanelState.CompletedNotClaimed, plates[0].State);
        var active = plates.First(p => p.State == UIEMissionPanelBig.PanelState.Active);
        var claimable = Centre(screens, plates[0].SceneObject.RectTransform!, new Vector2(-400, 60));
        ScreenshotAssert.Pixel(MissionScreens.ClaimablePlateColor, shot, claimable.X, claimable.Y);
        var claim = Centre(screens, plates[0]._claimButton!.SceneObject.RectTransform!, new Vector2(-80, 0));
        ScreenshotAssert.Pixel(MissionScreens.ClaimColor, shot, claim.X, claim.Y);
        var open = Centre(screens, active.SceneObject.RectTransform!, new Vector2(-400, 60));
        ScreenshotAssert.Pixel(MissionScreens.RunningPlateColor, shot, open.X, open.Y);
        // Two claimable and two running plates take indexes 0 to 3, so index 4 is the first
        // claimed one.
        Assert.Equal(UIEMissionPanelBig.PanelState.CompletedClaimed, plates[4].State);
        var claimed = Centre(screens, plates[4].SceneObject.RectTransform!, new Vector2(-400, 60));
        ScreenshotAssert.Pixel(MissionScreens.ClaimedPlateColor, shot, claimed.X, claimed.Y);
        var close = Centre(screens, centre._closeButton!.SceneObject.RectTransform!, new Vector2(-35, 35));
        ScreenshotAssert.Pixel(MissionScreens.CloseColor, shot, close.X, close.Y);
        var card = Centre(screens, centre._dailyMissionsPointsRt!, new Vector2(0, 90));
        ScreenshotAssert.Pixel(MissionScreens.CardColor, shot, card.X, card.Y);
    }

    /// <summary>The screen pixel of an element's centre moved by an offset in the element's own units.</summary>
    private static (int X, int Y) Centre(UIManager screens, RectTransform element, Vector2 offset)
    {
        // Corners 0 and 2 are diagonal opposites, so their average is the centre whatever the
        // element's pivot.
        Span<Vector3> corners = stackalloc Vector3[4];
        element.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2;
        // World units per element unit. An element 400 units wide that spans 4 world units gives
        // 0.01, so an offset of (-400, 60) becomes (-4, 0.6). The element needs a width other than
        // zero.
        var scale = (corners[2].X - corners[0].X) / element.Rect.Width;
        var p = screens.UiCamera!.WorldToScreenPoint(centre + new Vector3(offset * scale, 0));
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }
}
