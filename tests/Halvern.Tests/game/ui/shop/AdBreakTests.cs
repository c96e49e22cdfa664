/*
 * Follows the ad break from its opening through the interstitial to the rewards panel with its
 * spin and grants. Rewards replaces the possible gifts in a loaded ConfigLibrary, which has to be
 * handed to HudGame when it is built; Show opens the rewards panel directly for tests that need no
 * ad break. Time moves only when a test runs or steps the host, so waits are written as RunUntil
 * with a limit. Both panels hold interstitials back through one flag on the ads manager, which
 * several tests read at the end to see it released.
 */
using Engine;
using Engine.Services.Ads;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Testing;
using Halvern.Tests.Game.UI.Hud;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;

namespace Halvern.Tests.Game.UI.Shop;

public sealed class AdBreakTests
{
    [Fact]
    public void The_ad_break_opens_the_rewards_after_a_shown_interstitial_and_each_panel_holds_interstitials_until_its_hide_end()
    {
        using var game = new HudGame(Rewards("crystals_10", "crystals_25", "crystals_50"));
        game.Host.Services.AdMediation.ShowSeconds = 0.2;
        // The flag is fetched once and read again through CurrentValue, so the same object is
        // followed across both panels.
        var held = game.Ads.IsInterstitialAdsTemporaryDisabled;
        var adBreak = UIM.ResolveUIEntity<UIPAdBreak>()!;
        var rewards = UIM.ResolveUIEntity<UIPAdRewards>()!;
        // An interstitial must be ready before the panel opens; otherwise the break would take the
        // path that ends without rewards.
        game.Host.RunUntil(() => game.Ads.InterstitialAvailable, maxSeconds: 3);
        // The counters are attached before the panel is shown, so that the end of its show
        // animation is counted.
        using var adBreakEnds = new ScreenEnds(adBreak);
        using var rewardsEnds = new ScreenEnds(rewards);
        UIM.ShowPanel<UIPAdBreak>().RunParallel();
        game.Host.RunUntil(() => adBreakEnds.Shown == 1, maxSeconds: 2);
        Assert.True(held.CurrentValue);
        var angle = adBreak._raysImageRT!.LocalRotation;
        game.Host.Run(0.5);
        Assert.NotEqual(angle, adBreak._raysImageRT.LocalRotation);

        game.Map.TapUi(adBreak._openButton!.SceneObject.RectTransform!);
        // The wait ends only when the break is fully gone and the rewards are open. The flag is
        // still set then, so the hold has passed from one panel to the other.
        game.Host.RunUntil(() => rewards.IsOpen.Value && !adBreak.IsAtLeastPartiallyOpen.Value, maxSeconds: 3);
        Assert.Equal(1, game.Host.Services.AdMediation.ShowRequests(AdKind.Interstitial));
        Assert.True(held.CurrentValue);
        Assert.True(rewards._spinButtonGo!.ActiveSelf);
        Assert.False(rewards._getButtonGo!.ActiveSelf);
        Assert.False(rewards._getAllButtonGo!.ActiveSelf);

        // The tap waits for the end of the show animation, which comes after the panel counts as
        // open.
        game.Host.RunUntil(() => rewardsEnds.Shown == 1, maxSeconds: 2);
        game.Map.TapUi(rewards._spinButton!.SceneObject.RectTransform!);
        game.Host.RunUntil(() => rewards._getButtonGo.ActiveSelf, maxSeconds: 5);
        game.Map.TapUi(rewards._getButton!.SceneObject.RectTransform!);
        game.Host.RunUntil(() => !rewards.IsAtLeastPartiallyOpen.Value, maxSeconds: 3);
        Assert.False(held.CurrentValue);
    }

    [Fact]
    public void An_interstitial_that_is_not_shown_closes_the_ad_break_with_no_rewards_and_releases_its_hold()
    {
        using var game = new HudGame();
        // Failing 10,000 loads stops a retry from bringing a new ad, and the line below withdraws
        // one that may already be loaded; both are needed to keep the interstitial away.
        game.Host.Services.AdMediation.FailNextLoads(AdKind.Interstitial, AdError.NotLoaded, count: 10_000);
        game.Host.Services.AdMediation.SetReady(AdKind.Interstitial, ConfigLibrary.Load().Get<AdsConfig>().InterstitialAdUnitId, false);
        var adBreak = UIM.ResolveUIEntity<UIPAdBreak>()!;
        using var ends = new ScreenEnds(adBreak);
        UIM.ShowPanel<UIPAdBreak>().RunParallel();
        game.Host.RunUntil(() => ends.Shown == 1, maxSeconds: 2);

        game.Map.TapUi(adBreak._openButton!.SceneObject.RectTransform!);
        game.Host.RunUntil(() => !adBreak.IsAtLeastPartiallyOpen.Value, maxSeconds: 5);

        Assert.False(UIM.ResolveUIEntity<UIPAdRewards>()!.IsOpen.Value);
        Assert.False(game.Ads.IsInterstitialAdsTemporaryDisabled.CurrentValue);
    }

    /// <summary>
    /// With two possible rewards two slots show, and with five the three slots are the limit.
    /// </summary>
    [Theory]
    [InlineData(new[] { "crystals_10", "crystals_25" }, 2)]
    [InlineData(new[] { "crystals_5", "crystals_10", "crystals_25", "crystals_50", "crystals_100" }, 3)]
    public void The_three_slots_show_as_many_distinct_rewards_as_there_are_up_to_three(string[] possible, int shown)
    {
        using var game = new HudGame(Rewards(possible));
        var panel = UIM.ResolveUIEntity<UIPAdRewards>()!;
        // Showing the same panel four times checks that slots are set up properly on reuse and
        // gives a repeated gift more chances to appear.
        for (var show = 0; show < 4; show++)
        {
            Show(game, panel);
            Assert.Equal(shown, panel.RewardsCount);
            Assert.Equal(shown, panel._rewards.Count(s => s.SceneObject.ActiveSelf));
            // The shown slots are filled from the front, so taking the first ones gives exactly
            // the gifts on screen.
            var gifts = panel._rewards.Take(shown).Select(s => s.Gift!.AssetName).ToList();
            Assert.Equal(shown, gifts.Distinct().Count());
            Assert.All(gifts, g => Assert.Contains(g, possible));
            UIM.HidePanel<UIPAdRewards>(false).RunParallel();
            game.Host.Step();
        }
    }

    [Fact]
    public void During_a_spin_exactly_one_slot_is_highlighted_and_it_moves_to_another_at_every_step()
    {
        using var game = new HudGame(Rewards("crystals_10", "crystals_25", "crystals_50"));
        var panel = UIM.ResolveUIEntity<UIPAdRewards>()!;
        Show(game, panel);
        panel.StartSpin();
        var path = new List<int>();
        // The slots are looked at before each step, and an index is added only when it differs
        // from the last one. Had the highlight stayed on its slot for a change, the path would
        // come out too short.
        while (!panel._getButtonGo!.ActiveSelf)
        {
            var lit = panel._rewards.Select((s, i) => (s, i)).Where(p => p.s.IsHighlighted).Select(p => p.i).ToList();
            Assert.Single(lit);
            if (path.Count == 0 || path[^1] != lit[0])
            {
                path.Add(lit[0]);
            }

            game.Host.Step();
        }

        // The path also holds the slot lit at the start, hence one more entry than there are
        // changes: 10 changes would give 11 entries.
        Assert.Equal(panel._changesPerSpin + 1, path.Count);
        Assert.Equal(path[^1], panel.RandomRewardIndex);
        Assert.True(panel._getAllButtonGo!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Get_grants_only_the_chosen_gift_after_the_flight_and_get_all_grants_every_shown_gift(bool all)
    {
        using var game = new HudGame(Rewards("crystals_10", "crystals_25", "crystals_50"));
        var panel = UIM.ResolveUIEntity<UIPAdRewards>()!;
        Show(game, panel);
        panel.StartSpin();
        game.Host.RunUntil(() => panel._getButtonGo!.ActiveSelf, maxSeconds: 5);
        // The chosen gift and the balance are read before the tap, since the grant changes the
        // balance.
        var chosen = (CrystalsGift)panel._rewards[panel.RandomRewardIndex].Gift!;
        var crystals = game.Data.Crystals.Value;

        // The button is tapped twice on purpose: the second tap must not grant again.
        game.Map.TapUi((all ? panel._getAllButtonGo! : panel._getButtonGo!).RectTransform!);
        game.Map.TapUi((all ? panel._getAllButtonGo! : panel._getButtonGo!).RectTransform!);
        var fx = Managers.Resolve<MGiftFxSpawn>()!;
        // Stopping 0.1 s before the flight ends shows that nothing is paid early; the 0.3 s that
        // follow carry it past the end.
        game.Host.Run(fx.AnimationDuration - 0.1);
        Assert.Equal(crystals, game.Data.Crystals.Value);
        game.Host.Run(0.3);

        // All three gifts together are 10 + 25 + 50 = 85 crystals.
        Assert.Equal(crystals + (all ? 85 : chosen.Amount), game.Data.Crystals.Value);
        // The condition includes the all flag, so the highlight is checked only for the get-all
        // case; a single get may keep its slot lit.
        Assert.DoesNotContain(panel._rewards, s => s.IsHighlighted && all);
        game.Host.RunUntil(() => !panel.IsAtLeastPartiallyOpen.Value, maxSeconds: 2);
        // The balance is compared again after the panel has closed, to catch a late second grant.
        Assert.Equal(crystals + (all ? 85 : chosen.Amount), game.Data.Crystals.Value);
    }

    [Fact]
    public void One_reward_keeps_the_highlight_without_a_spin_and_none_closes_the_panel_with_an_error()
    {
        // The two games live in blocks of their own, so the first is disposed before the second is
        // built.
        using (var game = new HudGame(Rewards("crystals_10")))
        {
            var panel = UIM.ResolveUIEntity<UIPAdRewards>()!;
            Show(game, panel);
            panel.StartSpin();
            game.Host.RunUntil(() => panel._getButtonGo!.ActiveSelf, maxSeconds: 2);
            Assert.True(panel._rewards[0].IsHighlighted);
            Assert.Equal(0, panel.RandomRewardIndex);
        }

        // An empty list leaves nothing to choose: the panel must log the error, close by itself,
        // pay nothing and still release its hold on interstitials.
        using (var game = new HudGame(Rewards()))
        {
            var panel = UIM.ResolveUIEntity<UIPAdRewards>()!;
            var crystals = game.Data.Crystals.Value;
            Show(game, panel);
            panel.StartSpin();
            game.Host.RunUntil(() => !panel.IsAtLeastPartiallyOpen.Value, maxSeconds: 2);
            Assert.Contains(game.Host.Messages(LogLevel.Error), m => m.Contains("no reward to spin over", StringComparison.Ordinal));
            Assert.Equal(crystals, game.Data.Crystals.Value);
            Assert.False(game.Ads.IsInterstitialAdsTemporaryDisabled.CurrentValue);
        }
    }

    /// <summary>
    /// Opens the panel and returns one step after it counts as open, so its slots can be read at
    /// once.
    /// </summary>
    private static void Show(HudGame game, UIPAdRewards panel)
    {
        UIM.ShowPanel<UIPAdRewards>().RunParallel();
        game.Host.RunUntil(() => panel.IsOpen.Value, maxSeconds: 2);
        game.Host.Step();
    }

    /// <summary>
    /// Loads a fresh library and looks up each gift by its asset name, keeping the given order.
    /// Called without names it yields an empty list, the case of no rewards.
    /// </summary>
    private static ConfigLibrary Rewards(params string[] gifts)
    {
        var library = ConfigLibrary.Load();
        library.Get<AdRewardsConfig>().PossibleRewards = gifts.Select(g => library.Find<GiftBase>(g)!).ToList();
        return library;
    }
}
