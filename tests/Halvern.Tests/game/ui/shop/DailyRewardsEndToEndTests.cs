/*
 * Follows a player through the first daily reward: the mark on the bottom bar, the popup, the
 * claim with its flying icons, and a restart that must keep the streak and the wait.
 * DailyRewardsGame starts the game at the unlock level and keeps the data folder across the
 * restart.
 */
using Engine.UI;
using Halvern.AppManagers;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;

namespace Halvern.Tests.Game.UI.Shop;

public sealed class DailyRewardsEndToEndTests
{
    [Fact]
    public void A_player_at_the_unlock_level_claims_day_1_from_the_bottom_bar_and_after_a_restart_sees_the_wait_count_down()
    {
        using var g = new DailyRewardsGame();
        var mark = g.Bar._dailyThingsButton!._notificationSmoothSwitch!.SceneObject;
        g.Host.RunUntil(() => mark.ActiveSelf, maxSeconds: 2);

        g.Open();
        Assert.True(g.View._claimPartGo!.ActiveSelf);
        Assert.True(g.View._rewards[0]._selectedOutlinePI!.SceneObject.ActiveSelf);
        var gift = g.Data.DailyRewardCurrentWeekData!.ChosenRewards[0].Reward1!;
        Assert.Equal("money_s", gift.AssetName);
        var money = g.Data.CCData.Money;

        g.Map.TapUi(g.View.ClaimButtonRt!);
        g.Host.Step(2);
        var flying = UIM.ResolveUIEntity<UIPFlyingItems>()!.SceneObject.GetComponentsInChildren<Image>(includeInactive: false).Length;
        Assert.True(flying > 0, "no icons fly");
        // The icons are still in the air, so the day has not moved on yet; the grant comes after
        // the flight.
        Assert.Equal(1, g.Data.DailyRewardCurrentDay.Value);
        g.Host.RunUntil(() => g.Data.DailyRewardCurrentDay.Value == 2, maxSeconds: 2);

        Assert.True(g.Data.CCData.Money > money);
        Assert.True(g.View._timerPartGo!.ActiveSelf);
        Assert.True(g.View._rewards[0]._claimedPartGo!.ActiveSelf);
        g.Host.Run(0.5);
        Assert.False(mark.ActiveSelf);

        g.Host.Run(2);
        g.Restart();
        Assert.Equal(2, g.Data.DailyRewardCurrentDay.Value);
        g.Open();
        Assert.True(g.View._timerPartGo!.ActiveSelf);
        var first = g.View._nextRewardTimerText!.Text;
        // Some seconds have passed since the claim, so the wait is just under 24 hours.
        Assert.StartsWith("23:59:", first, StringComparison.Ordinal);
        g.Host.Run(2);
        // The text has a fixed width, so an ordinally smaller string means less time left.
        Assert.True(string.CompareOrdinal(g.View._nextRewardTimerText.Text, first) < 0, g.View._nextRewardTimerText.Text + " after " + first);
    }
}
