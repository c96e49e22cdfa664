/*
 * Checks the choice event popup: when it starts taking answers, how it stops and restarts the
 * gameplay clock, what each answer grants and which screens it replaces. Answer 0 is the rewarded
 * one with two gifts; answers 1 and 2 give one gift each without an ad. Tests that count gifts
 * pass the library from Gifts to the game before it starts. The clock reaching zero is the sign
 * that answers are taken, which is why Open waits for it.
 */
using Engine.Services.Ads;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Tests.Game.UI.Hud;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;

namespace Halvern.Tests.Game.UI.Shop;

public sealed class ChoiceEventTests
{
    [Fact]
    public void No_answer_is_taken_in_the_first_second_and_the_gameplay_clock_stands_still_from_then_until_the_hide_begins()
    {
        using var game = new HudGame(Gifts());
        var popup = UIM.ResolveUIEntity<UIPChoiceEventPopup>()!;
        var crystals = game.Data.Crystals.Value;
        UIM.ShowPanel<UIPChoiceEventPopup>().RunParallel();
        game.Host.Step();
        // Interstitial ads are held back from the first frame of the popup until the clock stops,
        // where the check below finds them allowed again.
        Assert.True(game.Ads.IsInterstitialAdsTemporaryDisabled.CurrentValue);

        // This tap falls within the first second and must be dropped: half a second later the
        // popup is still open, nothing is granted and the clock still runs.
        Tap(game, popup._choices[1]);
        game.Host.Run(0.5);
        Assert.True(popup.IsOpen.Value);
        Assert.Equal(crystals, game.Data.Crystals.Value);
        Assert.Equal(1f, MGameplayTime.TimeScale);

        game.Host.RunUntil(() => MGameplayTime.TimeScale == 0f, maxSeconds: 1);
        Assert.False(game.Ads.IsInterstitialAdsTemporaryDisabled.CurrentValue);
        Assert.NotEmpty(popup._eventText!.Text);
        Assert.EndsWith(":", popup._eventText.Text, StringComparison.Ordinal);
        Assert.NotNull(popup._eventImage!.Sprite);
        // A missing event picture shows up as an error in the log, so the log is searched as well
        // as the sprite.
        Assert.DoesNotContain(game.Host.Messages(Engine.LogLevel.Error), m => m.Contains("No sprite named 'event_", StringComparison.Ordinal));

        Tap(game, popup._choices[1]);
        // Taking the answer does not restart the clock; it goes back to 1 once the popup has begun
        // to hide.
        Assert.Equal(0f, MGameplayTime.TimeScale);
        game.Host.RunUntil(() => !popup.IsOpen.Value, maxSeconds: 2);
        game.Host.Run(0.05);
        Assert.Equal(1f, MGameplayTime.TimeScale);
    }

    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 10)]
    public void The_plain_answers_grant_their_one_gift_after_its_flight_without_an_ad(int answer, int gained)
    {
        using var game = new HudGame(Gifts());
        var popup = Open(game);
        var crystals = game.Data.Crystals.Value;
        Assert.False(popup._choices[answer]._adButtonViewGO!.ActiveSelf);
        Assert.False(popup._choices[answer]._secondGiftGO!.ActiveSelf);

        Tap(game, popup._choices[answer]);
        // 3 - answer is the other plain answer: 1 gives 2 and 2 gives 1. This second tap must be
        // ignored, or the total would rise by 15 and not by 5 or 10.
        Tap(game, popup._choices[3 - answer]);
        game.Host.RunUntil(() => !popup.IsOpen.Value, maxSeconds: 2);

        Assert.Equal(crystals + gained, game.Data.Crystals.Value);
        Assert.Equal(0, game.Host.Services.AdMediation.ShowRequests(AdKind.Rewarded));
    }

    [Fact]
    public void The_rewarded_answer_grants_both_gifts_after_a_watched_ad_and_an_ad_closed_early_leaves_every_answer_open()
    {
        using var game = new HudGame(Gifts());
        game.Host.Services.AdMediation.ShowSeconds = 0.2;
        game.SetRewardedReady(true);
        var popup = Open(game);
        var crystals = game.Data.Crystals.Value;
        Assert.True(popup._choices[0]._adButtonViewGO!.ActiveSelf && popup._choices[0]._secondGiftGO!.ActiveSelf && popup._choices[0]._plusGO!.ActiveSelf);

        // The outcome is scripted for the next show alone, so it has to be set before the tap that
        // asks for the ad.
        game.Host.Services.AdMediation.ScriptNextShow(AdKind.Rewarded, FakeShowOutcome.ClosedEarly);
        Tap(game, popup._choices[0]);
        game.Host.RunUntil(() => !game.Ads.AdInProgress.Value, maxSeconds: 2);
        // Runs a second past the ad's end, so a late grant or a late hide would be caught.
        game.Host.Run(1);
        Assert.True(popup.IsOpen.Value);
        Assert.Equal(crystals, game.Data.Crystals.Value);

        // The next tap needs a newly available ad, as the first was used up by the show that
        // closed early.
        game.Host.RunUntil(() => game.Ads.RewardedAvailable, maxSeconds: 3);
        Tap(game, popup._choices[0]);
        game.Host.RunUntil(() => !popup.IsOpen.Value, maxSeconds: 3);
        // Both gifts of the rewarded answer arrive together: 25 + 50 = 75 crystals.
        Assert.Equal(crystals + 25 + 50, game.Data.Crystals.Value);
        // Two requests: the ad closed early and the one watched to its end.
        Assert.Equal(2, game.Host.Services.AdMediation.ShowRequests(AdKind.Rewarded));
    }

    [Theory]
    [InlineData(typeof(UIPDailyRewards))]
    [InlineData(typeof(UIPMissionsCenter))]
    [InlineData(typeof(UIPSettingsPopUp))]
    public void Opening_the_event_hides_the_daily_rewards_the_missions_centre_and_the_settings(Type replaced)
    {
        using var game = new HudGame();
        game.Host.RunUntil(() => UIM.ResolveUIEntity(replaced) != null, maxSeconds: 2);
        var screen = UIM.ResolveUIEntity(replaced)!;
        screen.Show(true).RunParallel();
        game.Host.RunUntil(() => screen.IsOpen.Value, maxSeconds: 2);

        UIM.ShowPanel<UIPChoiceEventPopup>().RunParallel();
        // A single frame after the popup is asked for, the other screen must already count as
        // closed.
        game.Host.Step();

        Assert.False(screen.IsOpen.Value);
    }

    [Fact]
    public void A_missing_gift_shows_an_empty_row_and_grants_nothing()
    {
        var library = Gifts();
        // The gift is removed before the game is built on this library. It belongs to answer 1,
        // whose row then has no text and no icon.
        library.Get<ChoiceEventsConfig>().ForInterstitialGift1 = null;
        using var game = new HudGame(library);
        var popup = Open(game);
        var crystals = game.Data.Crystals.Value;
        Assert.Equal(string.Empty, popup._choices[1]._gift1DescriptionText!.Text);
        Assert.Null(popup._choices[1]._gift1Icon!.Sprite);

        Tap(game, popup._choices[1]);
        // The answer is still accepted without a gift: the popup closes and the crystals stay the
        // same.
        game.Host.RunUntil(() => !popup.IsOpen.Value, maxSeconds: 2);
        Assert.Equal(crystals, game.Data.Crystals.Value);
    }

    private static UIPChoiceEventPopup Open(HudGame game)
    {
        var popup = UIM.ResolveUIEntity<UIPChoiceEventPopup>()!;
        UIM.ShowPanel<UIPChoiceEventPopup>().RunParallel();
        // Being open is not enough, since taps are dropped until the clock stands at zero.
        game.Host.RunUntil(() => popup.IsOpen.Value && MGameplayTime.TimeScale == 0f, maxSeconds: 2);
        return popup;
    }

    private static void Tap(HudGame game, UIEEventChoice choice) => game.Map.TapUi(choice.SelectButton!.SceneObject.RectTransform!);

    /// <summary>Crystals for every answer, so what each grants is told apart: 25 and 50 for the ad, 5 and 10 for the others.</summary>
    private static ConfigLibrary Gifts()
    {
        // The loaded library is changed in place and then handed to HudGame, so the popup reads
        // these gifts from the start.
        var library = ConfigLibrary.Load();
        var events = library.Get<ChoiceEventsConfig>();
        events.ForRewardedGift1 = library.Find<GiftBase>("crystals_25");
        events.ForRewardedGift2 = library.Find<GiftBase>("crystals_50");
        events.ForInterstitialGift1 = library.Find<GiftBase>("crystals_5");
        events.ForInterstitialGift2 = library.Find<GiftBase>("crystals_10");
        return library;
    }
}
