/*
 * Checks when the back key opens the exit popup, what keeps it shut and what it does while shown.
 * The tests press Escape through the host's input or run TryToOpenExitPopupOperation directly,
 * then read the popup's state. A panel or window that closes on the back key comes before the exit
 * popup. While shown, the popup also holds interstitial ads off.
 */
using Engine;
using Engine.Input;
using Halvern.AppOperations;
using Halvern.Tests.Game.UI.Hud;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.OperationsCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.Tests.Game.Flow;

/// <summary>The exit popup and the back key's operation on the started game.</summary>
public sealed class ExitPopupAndBackKeyTests
{
    [Fact]
    public void Each_showing_holds_interstitials_off_until_its_hide_has_ended_twice_over_and_another_holder_keeps_them_off()
    {
        using var game = new HudGame();
        var held = game.Ads.IsInterstitialAdsTemporaryDisabled;
        Assert.False(held.CurrentValue);
        // Two rounds show that the hold is taken anew at each showing and released at each hide,
        // with nothing left over from the first.
        for (var i = 0; i < 2; i++)
        {
            Back(game);
            Assert.True(Exit(game).IsOpen.Value);
            Assert.True(held.CurrentValue);
            Back(game);
            Assert.False(Exit(game).IsOpen.Value);
            Assert.False(held.CurrentValue);
        }

        // A second holder under its own id: opening and closing the popup releases the popup's
        // hold and leaves this one in force.
        game.Ads.TemporaryDisableAdsWithId(-999);
        Back(game);
        Back(game);
        Assert.True(held.CurrentValue);
    }

    [Fact]
    public void Quit_ends_the_game_with_the_popup_still_shown()
    {
        using var game = new HudGame();
        Back(game);
        var exit = Exit(game);

        game.Map.TapUi(exit._quitButton!.SceneObject.RectTransform!);

        // Quitting does not go through the popup's hide, so it is still open when the request is
        // made.
        Assert.True(game.Host.Host.QuitRequested);
        Assert.True(exit.IsOpen.Value);
    }

    [Fact]
    public void The_back_button_and_the_close_button_hide_the_popup()
    {
        using var game = new HudGame();
        Back(game);
        game.Map.TapUi(Exit(game)._backButton!.SceneObject.RectTransform!);
        game.Host.Run(0.3);
        Assert.False(Exit(game).IsOpen.Value);

        Back(game);
        game.Map.TapUi(Exit(game)._closeButton!.SceneObject.RectTransform!);
        game.Host.Run(0.3);
        Assert.False(Exit(game).IsOpen.Value);
        Assert.False(game.Host.Host.QuitRequested);
    }

    [Fact]
    public void A_shown_exit_popup_is_not_opened_a_second_time()
    {
        using var game = new HudGame();
        var shows = 0;
        // Counts the beginnings of shows, so a repeated show of the same popup would be noticed
        // even if it ended in the same open state.
        using var count = game.Screens.UiEntityShowBegin.Where(static e => e is UIPExitPopup).Subscribe(_ => shows++);

        Operations.Run<TryToOpenExitPopupOperation>().RunParallel();
        game.Host.Run(0.3);
        Operations.Run<TryToOpenExitPopupOperation>().RunParallel();
        game.Host.Run(0.3);

        Assert.Equal(1, shows);
        Assert.Single(game.Screens.ShowedPanels, p => p is UIPExitPopup);
    }

    [Fact]
    public void A_shown_panel_that_closes_on_the_back_key_takes_the_key_and_the_exit_popup_stays_shut()
    {
        using var game = new HudGame();
        UIM.ShowPanel<UIPShop>().RunParallel();
        game.Host.Run(0.5);
        Assert.True(game.Shop.IsOpen.Value);

        // One key press must do one thing: it closes the shop and does not go on to open the exit
        // popup.
        Back(game);

        Assert.False(game.Shop.IsOpen.Value);
        Assert.False(Exit(game).IsOpen.Value);
    }

    [Fact]
    public void On_a_window_that_closes_on_the_back_key_the_exit_popup_stays_shut()
    {
        using var game = new HudGame();
        game.Window._closeOnBackAction = true;

        // Runs the operation without a key press, so the refusal seen here comes from the
        // operation and not from the window using up the key.
        Operations.Run<TryToOpenExitPopupOperation>().RunParallel();
        game.Host.Run(0.3);

        Assert.False(Exit(game).IsOpen.Value);
    }

    [Fact]
    public void While_the_gameplay_window_cross_fades_away_the_back_key_is_not_its_own()
    {
        using var game = new HudGame();
        UIM.ShowWindowWithTransition<UIWEmptyLoading>(Halvern.Scenes.GameScreens.CROSS_FADE).RunParallel();
        game.Host.Run(0.3);
        // The gameplay window still counts as open 0.3 seconds into the fade, so IsOpen alone does
        // not decide whether the key may open the exit popup.
        Assert.True(game.Window.IsOpen.Value);

        Back(game);

        Assert.False(Exit(game).IsOpen.Value);
    }

    [Fact]
    public void The_exit_popup_opened_by_the_back_key_hides_an_open_upgrade_popup()
    {
        using var game = new HudGame();
        var (city, _) = game.ConnectedPair();
        game.CityPopup.ShowPopupForCity(city);
        game.Host.Run(0.5);
        Assert.True(game.CityPopup.IsOpen.Value);

        Back(game);

        Assert.True(Exit(game).IsOpen.Value);
        Assert.False(game.CityPopup.IsOpen.Value);
        // Hiding one popup while another opens must not log an exception either.
        Assert.Empty(game.Host.Messages(LogLevel.Exception));
    }

    private static UIPExitPopup Exit(HudGame game) => game.Screens.ResolveUIEntity<UIPExitPopup>()!;

    /// <summary>
    /// The 0.3 seconds let the show or hide finish, so callers can check the popup right after.
    /// With nothing else taking the key, a first press opens the exit popup and a second closes it.
    /// </summary>
    private static void Back(HudGame game)
    {
        game.Host.Host.Input.Key(Keys.Escape);
        game.Host.Run(0.3);
    }
}
