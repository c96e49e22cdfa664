/*
 * Runs the city popup's ad button in a started HudGame and taps it as a player would. Shown brings
 * the button up; the tests then set ad readiness or script the fake mediation's outcome, step the
 * host, and check the requests counted for the placement, the claims raised or the button's look.
 * Readiness lives in the shared game and Shown sets it to true, so a test changes it only after
 * that call.
 */
using Engine.Services.Ads;
using Halvern.Tests.Game.UI.Hud;
using Halvern.UI;
using R3;

namespace Halvern.Tests.Game.UI.Shop;

public class RewardButtonTests
{
    private const string Placement = "City upgrade";

    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, false, 0)]
    [InlineData(true, true, 0)]
    public void A_click_shows_the_rewarded_ad_only_while_one_is_ready_and_none_plays(bool ready, bool playing, int requests)
    {
        using var game = new HudGame();
        var button = Shown(game);
        game.SetRewardedReady(ready);
        if (playing)
        {
            // The other placement's 5 s show is still running at the tap, so this placement's
            // count stays 0 although an ad is ready.
            game.Host.Services.AdMediation.ShowSeconds = 5;
            _ = game.Ads.ShowRewarded("Another placement");
            game.Host.Step();
            Assert.True(game.Ads.AdInProgress.Value);
        }

        game.Map.TapUi(button.SceneObject.RectTransform!);

        Assert.Equal(requests, game.RewardedRequests(Placement));
    }

    [Theory]
    [InlineData(FakeShowOutcome.Watched, 1)]
    [InlineData(FakeShowOutcome.ClosedEarly, 0)]
    public void Only_an_earned_reward_is_claimed_and_clicks_while_the_ad_plays_are_not_counted(FakeShowOutcome outcome, int claims)
    {
        using var game = new HudGame();
        var button = Shown(game);
        var claimed = 0;
        using var _ = button.ClaimReward.Subscribe(_ => claimed++);
        game.Host.Services.AdMediation.ScriptNextShow(AdKind.Rewarded, outcome);

        game.Map.TapUi(button.SceneObject.RectTransform!);
        // The second tap arrives while the first one's ad is playing and must leave the request
        // count at 1.
        game.Map.TapUi(button.SceneObject.RectTransform!);
        game.Host.RunUntil(() => !game.Ads.AdInProgress.Value, maxSeconds: 3);
        game.Host.Step(2);

        Assert.Equal(1, game.RewardedRequests(Placement));
        Assert.Equal(claims, claimed);
    }

    [Fact]
    public void The_button_looks_active_and_pulses_when_an_ad_becomes_ready()
    {
        using var game = new HudGame();
        var button = Shown(game);
        // Shown leaves an ad ready, so readiness drops first; otherwise setting it to true below
        // would be no change.
        game.SetRewardedReady(false);
        Assert.False(button.Interactable);
        Assert.Equal(button._inactiveColor, button._face!.Color);

        game.SetRewardedReady(true);

        Assert.True(button.Interactable);
        Assert.Equal(button._activeColor, button._face.Color);
        Assert.True(button._activePulse!.IsPulsing);
    }

    /// <summary>The city popup's ad button, shown for short money with the tutorial done and an ad available.</summary>
    private static UIERewardButton Shown(HudGame game)
    {
        game.SetRewardedReady(true);
        var (city, _) = game.ConnectedPair();
        game.Data.UpgradeTutorialCompleted.Value = true;
        // An empty balance cannot pay for the upgrade, which is one of the conditions for the ad
        // button to appear.
        game.Data.CCData.Money = 0;
        game.CityPopup.ShowPopupForCity(city);
        game.Host.Run(0.5);
        var button = game.CityPopup._buyForAdButton!;
        Assert.True(button.SceneObject.ActiveSelf);
        return button;
    }
}
