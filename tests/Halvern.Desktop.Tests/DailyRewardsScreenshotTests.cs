/*
 * Opens the daily rewards popup in a running game with fake services and compares single
 * screenshot pixels with the colours of its parts. The steps depend on their order: the level
 * count is stored before the game starts, and the popup is asked for only after the launch step is
 * logged and its manager resolves. The sampled points are computed from the live UI rectangles, so
 * they follow the layout instead of fixed screen positions.
 */
using System.Numerics;
using Engine.Rendering;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Scenes;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;

namespace Halvern.Desktop.Tests;

public class DailyRewardsScreenshotTests
{
    [DisplayFact]
    public void The_week_view_shows_todays_outlined_day_and_the_claim_button_over_the_map()
    {
        using var w = new DesktopTestWindow(fakeServices: true);
        w.UseGameFonts();
        // Stored before StartGame so that the launch already sees the unlock level; it is read
        // from the config so the test follows a changed threshold.
        w.Test.Settings.SetInt(nameof(MData.TotalLevelsGained), ConfigLibrary.Load().Get<CoreConfig>().DailyThingsUnlockLevel);
        w.Test.StartGame();
        w.RunUntil(() => w.Test.Steps.Contains("12_game_fully_launched"));
        var screens = Managers.Resolve<UIManager>()!;
        w.RunUntil(() => Managers.Resolve<MDailyReward>() != null);
        UIM.ShowPanel<UIPDailyRewards>(false).RunParallel();
        w.RunUntil(() => screens.ResolveUIEntity<UIPDailyRewards>()?.IsOpen.Value == true);
        // One second of fixed 1/60 s frames after IsOpen turns true, so that the picture is not
        // taken on the first open frame.
        w.Run(60);
        var popup = screens.ResolveUIEntity<UIPDailyRewards>()!;
        var shot = w.Screenshot("daily-rewards");

        var view = popup._dailyRewardsView!;
        Assert.True(view._claimPartGo!.ActiveSelf);
        var today = view._rewards[0].SceneObject.RectTransform!;
        // Half the entry's width plus half the outline, to the left of centre, is the middle of
        // the outline band just outside the entry. The same offset on the second entry must show
        // plain card colour, which proves that only the first of the two is outlined.
        var outline = UiPlacement.Centre(screens, today, new Vector2(-(DailyRewardsScreens.ENTRY_WIDTH / 2) - (DailyRewardsScreens.OUTLINE / 2), 0));
        ScreenshotAssert.Pixel(DailyRewardsScreens.OutlineColor, shot, outline.X, outline.Y);
        var plate = UiPlacement.Centre(screens, today, new Vector2(-(DailyRewardsScreens.ENTRY_WIDTH / 2) + 7, 0));
        ScreenshotAssert.Pixel(DailyRewardsScreens.NotClaimedColor, shot, plate.X, plate.Y);
        var tomorrow = UiPlacement.Centre(screens, view._rewards[1].SceneObject.RectTransform!, new Vector2(-(DailyRewardsScreens.ENTRY_WIDTH / 2) - (DailyRewardsScreens.OUTLINE / 2), 0));
        ScreenshotAssert.Pixel(DailyRewardsScreens.CardColor, shot, tomorrow.X, tomorrow.Y);
        var claim = UiPlacement.Centre(screens, view.ClaimButtonRt!, new Vector2(-180, 0));
        ScreenshotAssert.Pixel(DailyRewardsScreens.ClaimColor, shot, claim.X, claim.Y);
        var done = UiPlacement.Centre(screens, view._milestoneCircles[0].SceneObject.RectTransform!, new Vector2(-33, 0));
        ScreenshotAssert.Pixel(DailyRewardsScreens.ClaimColor, shot, done.X, done.Y);
        var pending = UiPlacement.Centre(screens, view._milestoneCircles[1].SceneObject.RectTransform!, new Vector2(-33, 0));
        ScreenshotAssert.Pixel(DailyRewardsScreens.NotClaimedColor, shot, pending.X, pending.Y);
        var close = UiPlacement.Centre(screens, popup._closeButton!.SceneObject.RectTransform!, new Vector2(-35, 35));
        ScreenshotAssert.Pixel(MissionScreens.CloseColor, shot, close.X, close.Y);
    }
}
