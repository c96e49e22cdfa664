/*
 * Checks the daily rewards popup in detail: the wait and its ad skips, gifts with and without a
 * flight, the look of claimed and later days, the week bars, the wording and the refresh on a
 * level up. Each test starts a DailyRewardsGame, and a stored week or day is written in its
 * prepare callback, before the launch. Changes made after the start go straight to the managers,
 * usually before the popup opens. Day numbers count from 1, while the view's reward entries count
 * from 0.
 */
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Scenes;
using Halvern.UI;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.UI.Shop;

public sealed class DailyRewardsScreenTests
{
    /// <summary>
    /// A day in seconds: 24 * 3600 = 86400.
    /// </summary>
    private const int DAY = 24 * 3600;

    [Fact]
    public void Right_after_a_claim_the_timer_shows_a_whole_day_and_a_second_later_counts_down()
    {
        using var g = new DailyRewardsGame();
        g.Open();

        g.Map.TapUi(g.View.ClaimButtonRt!);
        g.Host.RunUntil(() => g.Data.DailyRewardCurrentDay.Value == 2, maxSeconds: 3);
        // A whole day reads as 24:00:00, not as 00:00:00.
        Assert.Equal("24:00:00", g.View._nextRewardTimerText!.Text);
        Assert.True(g.View._timerPartGo!.ActiveSelf);
        Assert.False(g.View._claimPartGo!.ActiveSelf);

        g.Host.Wait(1);
        // Updates the status by hand, so the text reflects exactly the one second waited: 86400 -
        // 1 gives 23:59:59.
        g.Daily.UpdateStatus();
        Assert.Equal("23:59:59", g.View._nextRewardTimerText.Text);

        g.Host.Wait(3600);
        // Here the running frames refresh the text. About 3602 seconds have gone by since the
        // claim, which leaves roughly 22:59:58; the prefix allows for the last digit.
        g.Host.Run(1.05);
        Assert.StartsWith("22:59:5", g.View._nextRewardTimerText.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_skip_for_an_ad_moves_the_start_back_two_hours_and_shows_the_claim_when_less_than_that_was_left()
    {
        using var g = new DailyRewardsGame(t => t.Settings.SetInt(nameof(MData.DailyRewardCurrentDay), 2));
        // Leaves 1 hour 59 minutes (7140 seconds) of the wait: the start is put 86400 - 7140 =
        // 79260 seconds back, which is just less than one skip takes away.
        g.Data.DailyRewardCurrentDayStartTime.Value = GameClock.Now.AddSeconds(-(DAY - ((1 * 3600) + (59 * 60))));
        g.Daily.UpdateStatus();
        g.SetRewardedReady();
        g.Open();
        Assert.True(g.View._timerPartGo!.ActiveSelf);
        Assert.Equal("SKIP 2H", g.View._skipButtonNew!.text.ToUpperInvariant());
        var start = g.Data.DailyRewardCurrentDayStartTime.Value;

        g.Skip();

        Assert.Equal(start.AddSeconds(-7200), g.Data.DailyRewardCurrentDayStartTime.Value);
        // The skip takes 7200 seconds from at most 7140, so the wait is over and the claim
        // replaces the timer without another tap.
        Assert.True(g.Daily.HasNotReceivedReward.Value);
        Assert.True(g.View._claimPartGo!.ActiveSelf);
        Assert.False(g.View._timerPartGo.ActiveSelf);
        // Index 1 is day 2, the current day.
        Assert.True(g.View._rewards[1]._selectedOutlinePI!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_fifth_skip_within_a_day_is_refused_with_the_cooldown_view()
    {
        using var g = new DailyRewardsGame();
        g.SetRewardedReady();
        g.Open();
        g.Claim();
        var start = g.Data.DailyRewardCurrentDayStartTime.Value;

        // Four skips use up the allowance and take 4 * 7200 = 28800 seconds, or 8 hours. About 16
        // hours remain, so the claim does not become available in the meantime.
        for (var i = 0; i < 4; i++)
        {
            g.Skip();
        }

        Assert.Equal(start.AddSeconds(-4 * 7200), g.Data.DailyRewardCurrentDayStartTime.Value);
        Assert.Equal(0, g.Data.DailyRewardSkipButtonClaimsLeft.Value);
        // Gives the button time to change from its available view to the cooldown view.
        g.Host.Run(1);
        Assert.True(g.View._skipButtonNew!._onCooldownView!.SceneObject.ActiveSelf);
        Assert.False(g.View._skipButtonNew._availableView!.SceneObject.ActiveSelf);

        // The tap is still made, but the start time must not move: the allowance is at zero.
        g.Skip();
        Assert.Equal(start.AddSeconds(-4 * 7200), g.Data.DailyRewardCurrentDayStartTime.Value);
        Assert.False(g.Daily.HasNotReceivedReward.Value);
    }

    [Theory]
    [InlineData("chest_mini")]
    [InlineData("skin_city_festive")]
    public void A_gift_without_a_flight_is_claimed_without_the_wait(string gift)
    {
        // The tested gift is day 1 of the stored week; the other six days are there to fill it.
        using var g = new DailyRewardsGame(t => DailyRewardsGame.StoreWeek(t, 1, gift, "money_s", "money_s", "money_s", "money_s", "money_s", "money_s"));
        g.Open();

        g.Map.TapUi(g.View.ClaimButtonRt!);
        // Two frames are enough here, whereas a gift whose icons fly is still ungranted after the
        // same two frames.
        g.Host.Step(2);

        Assert.Equal(2, g.Data.DailyRewardCurrentDay.Value);
    }

    [Fact]
    public void A_gift_with_a_flight_is_granted_after_its_icons_have_flown()
    {
        using var g = new DailyRewardsGame();
        g.Open();
        var money = g.Data.CCData.Money;

        g.Map.TapUi(g.View.ClaimButtonRt!);
        g.Host.Step(2);
        Assert.Equal(1, g.Data.DailyRewardCurrentDay.Value);
        Assert.Equal(money, g.Data.CCData.Money);

        // After the full flight time both the streak and the money have moved, neither of them
        // before.
        g.Host.Run(Managers.Resolve<MGiftFxSpawn>()!.AnimationDuration);
        Assert.Equal(2, g.Data.DailyRewardCurrentDay.Value);
        Assert.True(g.Data.CCData.Money > money);
    }

    [Fact]
    public void A_claimed_day_dims_both_icons_and_hides_their_descriptions_and_a_day_of_one_gift_hides_its_second_slot()
    {
        using var g = new DailyRewardsGame(t =>
        {
            // With day 5 as the current one, days 1 to 4 count as claimed. Day 4 (index 3) holds
            // two gifts, and day 7 (index 6) is still to come with one.
            DailyRewardsGame.StoreWeek(t, 1, "money_s", "money_s", "money_s", "booster_15min+crystals_10", "money_s", "money_s", "chest_medium");
            t.Settings.SetInt(nameof(MData.DailyRewardCurrentDay), 5);
        });
        g.Open();

        var claimed = g.View._rewards[3];
        Assert.True(claimed._claimedPartGo!.ActiveSelf);
        // Claimed icons are dimmed to an alpha of 0.3, while those of a later day stay at 1.
        Assert.Equal(0.3f, claimed._reward1Icon!.Color.A, 1e-4f);
        Assert.Equal(0.3f, claimed._reward2Icon!.Color.A, 1e-4f);
        Assert.False(claimed._reward1DescriptionText!.SceneObject.ActiveSelf);
        Assert.False(claimed._reward2DescriptionText!.SceneObject.ActiveSelf);
        Assert.Equal(DailyRewardsScreens.ClaimedColor, claimed._mainPI!.Color);

        var later = g.View._rewards[6];
        Assert.False(later._claimedPartGo!.ActiveSelf);
        Assert.Equal(1f, later._reward1Icon!.Color.A, 1e-4f);
        Assert.True(later._reward1DescriptionText!.SceneObject.ActiveSelf);
        Assert.False(later._reward2RT!.SceneObject.ActiveSelf);
        Assert.Equal("DAY 7", later._dayText!.Text);
    }

    [Fact]
    public void An_unreadable_gift_leaves_its_slot_empty_grants_nothing_and_the_claim_still_moves_the_streak_on()
    {
        using var g = new DailyRewardsGame(t => DailyRewardsGame.StoreWeek(t, 1, "money_s", "money_s", "money_s", "money_s", "money_s", "money_s", "money_s"));
        // Clears the loaded gift after the start but before the popup opens, so the entry is built
        // without one.
        g.Data.DailyRewardCurrentWeekData!.ChosenRewards[0].Reward1 = null;
        g.Open();
        var entry = g.View._rewards[0];
        Assert.False(entry._reward1Icon!.Enabled);
        Assert.False(entry._reward1DescriptionText!.SceneObject.ActiveSelf);
        var money = g.Data.CCData.Money;

        g.Claim();

        Assert.Equal(money, g.Data.CCData.Money);
        // The day moves on even though nothing was granted, so a missing gift does not block the
        // streak.
        Assert.Equal(2, g.Data.DailyRewardCurrentDay.Value);
    }

    [Theory]
    [InlineData(1, 4, new[] { 3 / 7f, 0f, 0f, 0f }, new[] { "7", "14", "21", "28" }, new[] { true, false, false, false, false })]
    [InlineData(29, 30, new[] { 1f, 1f, 1f, 1 / 7f }, new[] { "7", "14", "21", "35" }, new[] { true, true, true, true, false })]
    [InlineData(15, 21, new[] { 1f, 1f, 6 / 7f, 0f }, new[] { "7", "14", "21", "28" }, new[] { true, true, true, false, false })]
    public void The_week_bars_and_milestones_follow_the_weeks_done(int firstDay, int day, float[] bars, string[] labels, bool[] completed)
    {
        using var g = new DailyRewardsGame(t =>
        {
            DailyRewardsGame.StoreWeek(t, firstDay, "money_s", "money_s", "money_s", "money_s", "money_s", "money_s", "money_s");
            t.Settings.SetInt(nameof(MData.DailyRewardCurrentDay), day);
        });
        g.Open();

        for (var i = 0; i < 4; i++)
        {
            var bar = g.View._weekProgressBars[i];
            // The fill's width is the expected fraction of its bar's own width, with 0.01 of slack
            // for rounding.
            Assert.Equal(bars[i] * bar.SceneObject.RectTransform!.Size.X, bar._fillRT!.Size.X, 0.01f);
        }

        for (var i = 0; i < 5; i++)
        {
            var circle = g.View._milestoneCircles[i];
            Assert.Equal(completed[i], circle._completedPartGo!.ActiveSelf);
            Assert.Equal(!completed[i], circle._notCompletedPartGo!.ActiveSelf);
            // Labels belong to circles 1 to 4, hence i - 1. Completed circles are skipped, so the
            // labels given for them are not compared.
            if (i > 0 && !completed[i])
            {
                Assert.Equal(labels[i - 1], circle._dayText!.Text);
            }
        }
    }

    [Theory]
    [InlineData("English", "DAY 1", "Skip 2H")]
    [InlineData("Deutsch", "TAG 1", "Überspringen 2STD")]
    public void The_day_and_hour_words_are_upper_cased_in_the_current_language(string language, string day, string skip)
    {
        using var g = new DailyRewardsGame();
        // The language is changed before the popup opens, so its texts are built in the new one.
        g.Host.Host.Localization.SetLanguage(language);

        g.Open();

        Assert.Equal(day, g.View._rewards[0]._dayText!.Text);
        Assert.Equal(skip, g.View._skipButtonNew!.text);
    }

    [Fact]
    public void With_the_debug_switch_a_skip_takes_all_but_a_quarter_minute_of_the_day()
    {
        using var g = new DailyRewardsGame();
        // The switch is set on the running game and has to be on before the skip is tapped.
        Managers.Resolve<MConfig>()!.Dev.SkipFullDailyRewardTimeForAd = true;
        g.SetRewardedReady();
        g.Open();
        g.Claim();
        var start = g.Data.DailyRewardCurrentDayStartTime.Value;

        g.Skip();

        // The skip takes 86400 - 15 = 86385 seconds. Up to 15 seconds of the wait are left, so the
        // reward is not ready yet.
        Assert.Equal(start.AddSeconds(-86385), g.Data.DailyRewardCurrentDayStartTime.Value);
        Assert.False(g.Daily.HasNotReceivedReward.Value);
    }

    [Fact]
    public void A_level_up_while_the_popup_is_open_refreshes_the_gift_descriptions()
    {
        using var g = new DailyRewardsGame();
        g.Open();
        var description = g.View._rewards[0]._reward1DescriptionText!;
        var before = description.Text;

        g.Data.CCData.Level += 10;
        // The level is written to the data first and then announced through CCLevelRx. No frame is
        // run afterwards, so the text has to change within this assignment.
        Managers.Resolve<MMeta>()!.CCLevelRx.Value = g.Data.CCData.Level;

        Assert.NotEqual(before, description.Text);
        // The shown text must match what the gift says at the new level, not merely differ from
        // the old one.
        Assert.Equal(g.Data.DailyRewardCurrentWeekData!.ChosenRewards[0].Reward1!.Description, description.Text);
    }
}
