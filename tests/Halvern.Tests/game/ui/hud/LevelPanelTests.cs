/*
 * Checks the level panel's number, progress bar and continent button by changing the data behind
 * them on a started game. Config values and the debug switch are set before a reshow, while
 * levels, progress and language are also changed with the panel open to see it follow. The
 * level-up test depends on timing: its waits add up against a blink of seven fades of half a
 * second each, during which the bar ignores new progress.
 */
using Engine.Rendering;
using Halvern.UI;
using R3;

namespace Halvern.Tests.Game.UI.Hud;

public class LevelPanelTests
{
    [Fact]
    public void Level_0_shows_1_and_the_bar_follows_the_progress()
    {
        using var game = new HudGame();
        var panel = game.Level;
        Assert.Equal(0, game.Meta.CCLevelRx.Value);
        // The stored level counts from zero and the label from one.
        Assert.Equal("1", panel._currentLevelText!.Text);

        game.Meta.CCCurrentLevelProgressRx.Value = game.Meta.CCPointsToCompleteLevel / 4;
        Assert.Equal(0.25f, panel._experienceFill!.FillAmount, 3);
    }

    /// <summary>
    /// The limit is compared with the level as shown, one above the levels gained: 88 gained is
    /// level 89 and stays locked at a limit of 90, while 89 gained is level 90 and unlocks. The
    /// third case has no levels, so only the switch can open the button.
    /// </summary>
    [Theory]
    [InlineData(88, false, false)]
    [InlineData(89, false, true)]
    [InlineData(0, true, true)]
    public void The_continents_button_is_locked_until_the_total_levels_reach_its_level_or_the_debug_switch_is_on(int levelsGained, bool debugSwitch, bool unlocked)
    {
        using var game = new HudGame();
        game.Config.Core.GlobalLevelToShowContinentsButton = 90;
        game.Config.Dev.OpenEuropeFromStart = debugSwitch;
        game.Data.TotalLevelsGained.Value = levelsGained;
        game.Reshow<UIPLevelPanel>();
        var panel = game.Level;

        Assert.Equal(unlocked, panel._continentsButtonAvailableGO!.ActiveSelf);
        Assert.Equal(!unlocked, panel._continentsButtonNotAvailableGO!.ActiveSelf);
        Assert.Equal("Level 90", panel._continentsButtonAvailableFromLevelText!.Text);
        if (!unlocked)
        {
            // Reaches the limit with the panel open, so the views have to swap without a reshow.
            game.Data.TotalLevelsGained.Value = 89;
            Assert.True(panel._continentsButtonAvailableGO.ActiveSelf);
            Assert.False(panel._continentsButtonNotAvailableGO.ActiveSelf);
        }
    }

    [Fact]
    public void A_language_change_rewrites_the_locked_text()
    {
        using var game = new HudGame();
        game.Config.Core.GlobalLevelToShowContinentsButton = 90;
        game.Reshow<UIPLevelPanel>();

        game.Host.Host.Localization.SetLanguage("Deutsch");
        // The panel rewrites its text on this event, so the event is raised after the language has
        // been set and the new term can be read.
        Events.LocalizationLanguageChanged.Execute(Unit.Default);

        Assert.Equal("Stufe 90", game.Level._continentsButtonAvailableFromLevelText!.Text);

        game.Level._locLevel = new Engine.Localization.LocalizedTerm(string.Empty);
        Events.LocalizationLanguageChanged.Execute(Unit.Default);
        Assert.Equal("90", game.Level._continentsButtonAvailableFromLevelText.Text);
    }

    [Fact]
    public void A_level_up_fills_the_bar_blinks_seven_half_second_fades_and_then_shows_the_new_progress()
    {
        using var game = new HudGame();
        var panel = game.Level;
        var fill = panel._experienceFill!;

        var record = game.Data.CCData;
        var sounds = game.Played(Halvern.Configs.SoundTypes.LevelUp);
        // The level goes up before the progress falls to zero, and the bar must then show full,
        // not the empty start of the new level.
        record.Level = 1;
        record.CurrentLevelProgress = 0;
        game.Host.Step();
        Assert.Equal("2", panel._currentLevelText!.Text);
        Assert.Equal(1f, fill.FillAmount);
        Assert.Equal(sounds + 1, game.Played(Halvern.Configs.SoundTypes.LevelUp));
        // Changed during the blink on purpose: the bar has to stay at 1 until the blink ends and
        // only then take up this value.
        record.CurrentLevelProgress = game.Meta.CCPointsToCompleteLevel / 10;

        // The first fade ends in the back colour, the second in the fill colour.
        game.Host.Run(0.45);
        // At 0.45 seconds the first half-second fade is nearly over, and at 0.95 the second one,
        // hence the comparison of colours with a tolerance.
        Assert.Equal(1f, fill.FillAmount);
        AssertNear(panel._experienceFillBackColor, fill.Color);
        game.Host.Run(0.5);
        AssertNear(panel._experienceFillColor, fill.Color);

        // A second level-up during the blink runs beside the first; the first to end rebinds the bar.
        record.Level = 2;
        // 0.45 + 0.5 + 2.45 makes 3.4 seconds, just short of the 3.5 that seven fades take. The
        // next 0.15 passes that mark, while the blink of the second level-up, begun at 0.95, would
        // last until about 4.45.
        game.Host.Run(2.45);
        Assert.Equal(1f, fill.FillAmount);
        game.Host.Run(0.15);
        Assert.True(fill.FillAmount is > 0f and < 1f);
        // The ratio is worked out anew, because the points needed may differ at level 2 from those
        // the progress was set with.
        Assert.Equal((float)(record.CurrentLevelProgress / game.Meta.CCPointsToCompleteLevel), fill.FillAmount, 3);
        record.CurrentLevelProgress = game.Meta.CCPointsToCompleteLevel / 5;
        game.Host.Step();
        // One step is enough here, which shows the bar is bound to the progress again.
        Assert.Equal(0.2f, fill.FillAmount, 3);
    }

    private static void AssertNear(Color expected, Color actual)
    {
        // Sums the differences of red, green and blue and allows 0.1 in total, as the fade is
        // sampled shortly before its end. Alpha is not compared.
        Assert.InRange(MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B), 0f, 0.1f);
    }
}
