/*
 * Launches the game onto the map in a test window, then checks the open window and panels through
 * UIManager and the banner backdrop through pixels of a screenshot.
 */
using Engine.Rendering;
using Halvern.AppManagers;
using Halvern.Scenes;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI.Manager;

namespace Halvern.Desktop.Tests;

public class GameLaunchScreenshotTests
{
    [DisplayFact]
    public void After_the_launch_the_gameplay_window_stands_over_the_map_with_the_banner_backdrop_along_the_bottom()
    {
        using var w = new DesktopTestWindow(fakeServices: true);
        w.StartGameOnMap();
        w.Run(30);

        // Screenshot rows count from the bottom.
        var shot = w.Screenshot("game-launched");

        var screens = Managers.Resolve<UIManager>()!;
        Assert.IsType<UIWGameplay>(screens.CurrentWindow.CurrentValue);
        Assert.Contains(screens.ShowedPanels, static p => p is UIPAdBannerBackground);
        // Row 3 is just above the bottom edge. Sampling the middle and a point near the left side
        // shows that the backdrop spans that stretch.
        ScreenshotAssert.Pixel(GameScreens.BannerBackdropColor, shot, shot.Width / 2, 3);
        ScreenshotAssert.Pixel(GameScreens.BannerBackdropColor, shot, 5, 3);
    }
}
