/*
 * Starts a whole game per test through HudGame and checks what the gameplay window shows at
 * launch, when a level is reached, and on the back key. HudGame's constructor runs the game until
 * the window, counters and level panel are open, so each test begins from a shown HUD. Tests then
 * change configuration or player data and advance frames by hand before asserting.
 */
using Engine;
using Engine.Input;

namespace Halvern.Tests.Game.UI.Hud;

public class GameplayWindowTests
{
    [Fact]
    public void The_continent_launch_shows_the_gameplay_window_with_the_counters_and_the_level_panel()
    {
        using var game = new HudGame();

        Assert.True(game.Window.IsOpen.Value);
        Assert.Equal("1", game.Level._currentLevelText!.Text);
        Assert.Equal(Halvern.UtilityCalculations.FormatDoubleLong(game.Meta.CCMoneyRx.Value), game.Counters._currentMoneyText!.Text);
        Assert.True(game.Counters.CG!.Alpha > 0.99f);
    }

    /// <summary>
    /// With the threshold at 2, level 2 is just enough and level 1 falls one short; level 5 stays
    /// hidden because the switch is off.
    /// </summary>
    [Theory]
    [InlineData(false, 5, false)]
    [InlineData(true, 2, true)]
    [InlineData(true, 1, false)]
    public void The_mini_missions_panel_shows_with_the_remote_switch_on_and_the_level_reached(bool enabled, int levelsGained, bool shown)
    {
        using var game = new HudGame();
        game.Config.Core.MiniMissionsUnlockedFromLevel = 2;
        game.Remote.Data.FeaturesToggles.MiniMissionsEnabled = enabled;
        game.Data.TotalLevelsGained.Value = levelsGained;

        // The window first opened before these values were set, so it is left and shown again
        // under them.
        game.ReturnThroughCrossFade();

        Assert.Equal(shown, game.MiniMissions.IsOpen.Value);
    }

    [Fact]
    public void A_level_reached_while_the_window_is_open_shows_the_mini_missions_once_and_again_after_a_return()
    {
        using var game = new HudGame();
        game.Config.Core.MiniMissionsUnlockedFromLevel = 2;
        game.Remote.Data.FeaturesToggles.MiniMissionsEnabled = true;
        game.Data.TotalLevelsGained.Value = 0;
        game.ReturnThroughCrossFade();
        Assert.False(game.MiniMissions.IsOpen.Value);

        game.Data.TotalLevelsGained.Value = 2;
        game.Host.Run(0.5);
        Assert.True(game.MiniMissions.IsOpen.Value);

        game.MiniMissions.Hide(false);
        game.Host.Run(0.5);
        Assert.False(game.MiniMissions.IsOpen.Value);
        // Level 3 also meets the threshold of 2, yet the panel stays hidden until the window is
        // shown anew.
        game.Data.TotalLevelsGained.Value = 3;
        game.Host.Run(0.5);
        Assert.False(game.MiniMissions.IsOpen.Value);

        game.ReturnThroughCrossFade();
        Assert.True(game.MiniMissions.IsOpen.Value);
    }

    [Fact]
    public void The_back_key_asks_for_the_exit_popup_only_while_the_window_is_shown()
    {
        using var game = new HudGame();
        var exit = game.Screens.ResolveUIEntity<Halvern.UI.UIPExitPopup>()!;

        game.Host.Host.Input.Key(Keys.Escape);
        game.Host.Step(2);
        Assert.True(exit.IsOpen.Value);
        // A second press closes the popup, so the last assertion starts from a closed one.
        game.Host.Host.Input.Key(Keys.Escape);
        game.Host.Step(2);
        Assert.False(exit.IsOpen.Value);

        _ = Orlick.Core.UI.UIM.ShowWindowWithTransition<Halvern.UI.UIWEmptyLoading>(Halvern.Scenes.GameScreens.CROSS_FADE);
        game.Host.Run(1.5);
        game.Host.Host.Input.Key(Keys.Escape);
        game.Host.Step(2);
        Assert.False(exit.IsOpen.Value);
    }
}
