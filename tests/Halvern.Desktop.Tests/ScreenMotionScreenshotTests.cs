/*
 * Catches two animations part-way, the settings card growing in and a bar button pressed down, by
 * taking screenshots before, during or after each. Every check relies on a point near an edge at
 * full size: it has the part's colour when the part is whole and another colour when it is drawn
 * smaller. The card is hidden again before the button is touched, so the two checks do not disturb
 * each other.
 */
using System.Numerics;
using Engine.Rendering;
using Halvern.AppManagers;
using Halvern.Scenes;
using Halvern.Testing;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;

namespace Halvern.Desktop.Tests;

public class ScreenMotionScreenshotTests
{
    [DisplayFact]
    public void The_settings_card_is_drawn_small_as_it_grows_in_and_whole_once_shown_and_a_held_bar_button_is_drawn_smaller()
    {
        using var w = new DesktopTestWindow(fakeServices: true);
        w.Host.Ui.DefaultFont = Font.Load(DesktopTestWindow.FontPath());
        w.Test.StartGame();
        w.RunUntil(() => w.Test.Steps.Contains("12_game_fully_launched"));
        var camera = Managers.Resolve<MCamera>()!;
        // The map's opening camera movement must be over before anything is timed or measured.
        w.RunUntil(() => !camera.CameraIsControlled && !camera.CameraIsMoved);
        var screens = Managers.Resolve<UIManager>()!;
        w.Run(60);

        // Where the card's left edge stands when it is whole, a little inside it.
        var settings = screens.ResolveUIEntity<UIPSettingsPopUp>()!;
        var card = (Engine.Scenes.RectTransform)settings.SceneObject.Transform.Find("Card")!;
        var insideEdge = UiPlacement.Centre(screens, card, new Vector2(-(card.Rect.Width / 2) + 20, 0));
        // Created before Show, so that it counts both the end of showing and the end of hiding,
        // which the waits below depend on.
        using var ends = new ScreenEnds(settings);
        // RunParallel starts the animation without waiting for it, so the test can step through it
        // frame by frame.
        settings.Show().RunParallel();
        w.Run(3);
        var growing = w.Screenshot("settings-growing");
        w.RunUntil(() => ends.Shown == 1, maxFrames: 60);
        w.Run(2);
        var shown = w.Screenshot("settings-shown");

        // Three frames in, the card must not yet reach a point 20 inside its final left edge.
        Assert.NotEqual(HudScreens.CardColor.ToHex(), growing.GetPixel(insideEdge.X, insideEdge.Y).ToHex());
        ScreenshotAssert.Pixel(HudScreens.CardColor, shown, insideEdge);

        settings.Hide().RunParallel();
        w.RunUntil(() => ends.Hidden == 1, maxFrames: 60);
        var shop = Managers.Resolve<UIManager>()!.ResolveUIEntity<UIPBottomPanels>()!._shopButton!;
        var rect = shop.SceneObject.RectTransform!;
        // With the available part switched off, the button shows its locked colour, which the
        // samples below expect.
        Assert.False(shop._availablePartSmoothSwitch!.SceneObject.ActiveSelf);
        // Half-way between the rim of the disc at rest and its rim held down.
        var rim = UiPlacement.Centre(screens, rect, new Vector2(-(PanelScreens.BAR_BUTTON / 2) * 0.95f, 0));
        var atRest = w.Screenshot("bar-button-at-rest");
        w.Host.Input.PointerDown(MapDriver.ScreenOfUi(rect), 5);
        // The finger stays down over this frame and the screenshot, and is lifted only afterwards.
        w.Run(1);
        var held = w.Screenshot("bar-button-held");
        var insideHeld = UiPlacement.Centre(screens, rect, new Vector2(-(PanelScreens.BAR_BUTTON / 2) + 20, 0));
        w.Host.Input.PointerUp(MapDriver.ScreenOfUi(rect), 5);
        w.Run(2);

        ScreenshotAssert.Pixel(PanelScreens.LockedColor, atRest, rim);
        // For a disc with a radius of 100 this point is 95 from the centre, so the held disc must
        // have shrunk below that.
        Assert.NotEqual(PanelScreens.LockedColor.ToHex(), held.GetPixel(rim.X, rim.Y).ToHex());
        // A point 20 inside the resting rim is still covered, so the button has become smaller and
        // not vanished.
        ScreenshotAssert.Pixel(PanelScreens.LockedColor, held, insideHeld);
    }
}
