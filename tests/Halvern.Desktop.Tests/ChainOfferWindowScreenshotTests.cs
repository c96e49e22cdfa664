/*
 * Opens the chain offer window in the running game and checks colours at chosen points of a
 * screenshot. The steps depend on each other: the saved level count goes in before the start, the
 * offer must be active before the window is shown, and the frames after that let the cross fade
 * finish before the picture is taken.
 */
using System.Numerics;
using Engine.Rendering;
using Halvern.AppManagers;
using Halvern.Scenes;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;

namespace Halvern.Desktop.Tests;

public class ChainOfferWindowScreenshotTests
{
    [DisplayFact]
    public void The_chain_offer_window_shows_the_current_card_in_its_colours_above_the_locked_ones()
    {
        using var w = new DesktopTestWindow(fakeServices: true);
        w.UseGameFonts();
        w.Test.Settings.SetInt(nameof(MData.TotalLevelsGained), 5);
        w.Test.StartGame();
        w.RunUntil(() => w.Test.Steps.Contains("12_game_fully_launched"));
        w.RunUntil(() => Managers.Resolve<MChainOffer>()?.IsOfferActive.Value == true);
        w.Run(70);
        UIM.ShowWindowWithTransition<UIWChainOffer>(GameScreens.CROSS_FADE);
        w.Run(240);
        var shot = w.Screenshot("chain-offer-window");

        var screens = Managers.Resolve<UIManager>()!;
        var window = screens.ResolveUIEntity<UIWChainOffer>()!;
        Assert.True(window.IsOpen.Value);
        // The first card is the current one and the second is still locked, which gives them
        // different outline colours.
        var card = window._rewardCards[0];
        var locked = window._rewardCards[1];
        var cardRect = card.SceneObject.RectTransform!;
        // Offsets run from a card's centre, so minus half its width is the left edge: 4 units in
        // lies on the outline, 16 units in on the fill.
        var half = OfferScreens.CHAIN_CARD_WIDTH / 2;

        // The outline's edge, the fill just inside it, and the dark lock plate on a card that is not current.
        ScreenshotAssert.Pixel(OfferScreens.ChainCurrentOutlineColor, shot, UiPlacement.Centre(screens, cardRect, new Vector2(-half + 4, 0)));
        ScreenshotAssert.Pixel(OfferScreens.ChainCurrentFillColor, shot, UiPlacement.Centre(screens, cardRect, new Vector2(-half + 16, 0)));
        ScreenshotAssert.Pixel(OfferScreens.ChainDefaultOutlineColor, shot, UiPlacement.Centre(screens, locked.SceneObject.RectTransform!, new Vector2(-half + 4, 0)));
        var shackle = locked._lockGo!.RectTransform!.Find("Shackle")!;
        ScreenshotAssert.Pixel(OfferScreens.ChainLockColor, shot, UiPlacement.Centre(screens, (Engine.Scenes.RectTransform)shackle, new Vector2(0, 36)));
        ScreenshotAssert.Pixel(OfferScreens.ChainBackgroundColor, shot, UiPlacement.Centre(screens, window.SceneObject.RectTransform!, new Vector2(-520, 600)));
    }
}
