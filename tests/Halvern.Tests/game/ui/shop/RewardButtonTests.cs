using Halvern.AppManagers;
using Halvern.Tests.Game.State;
using Halvern.Tests.Game.UI.Hud;
using Halvern.UI;
using R3;

namespace Halvern.Tests.Game.UI.Shop;

public class RewardButtonTests
{
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void A_click_shows_the_rewarded_ad_only_while_one_is_ready_and_none_plays(bool ready, bool playing, bool shown)
    {
        using var game = new HudGame();
        var (ads, button) = Shown(game);
        ads.Ready.Value = ready;
        ads.Playing.Value = playing;

        game.Map.TapUi(button.SceneObject.RectTransform!);

        Assert.Equal(shown ? ["City upgrade"] : [], ads.Requests.Select(r => r.Placement));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Only_an_earned_reward_is_claimed_and_clicks_while_the_ad_plays_are_not_counted(bool earned, int claims)
    {
        using var game = new HudGame();
        var (ads, button) = Shown(game);
        var claimed = 0;
        using var _ = button.ClaimReward.Subscribe(_ => claimed++);
        ads.Ready.Value = true;

        game.Map.TapUi(button.SceneObject.RectTransform!);
        game.Map.TapUi(button.SceneObject.RectTransform!);
        Assert.Single(ads.Requests);
        ads.Requests[0].Answer.SetResult(earned);
        game.Host.Step(2);

        Assert.Equal(claims, claimed);
    }

    [Fact]
    public void The_button_looks_active_and_pulses_when_an_ad_becomes_ready()
    {
        using var game = new HudGame();
        var (ads, button) = Shown(game);
        Assert.False(button.Interactable);
        Assert.Equal(button._inactiveColor, button._face!.Color);

        ads.Ready.Value = true;

        Assert.True(button.Interactable);
        Assert.Equal(button._activeColor, button._face.Color);
        Assert.True(button._activePulse!.IsPulsing);
    }

    /// <summary>The city popup's ad button, shown for short money with the tutorial done and an ad available.</summary>
    private static (FakeAds Ads, UIERewardButton Button) Shown(HudGame game)
    {
        var ads = new FakeAds();
        Neighbours.Ads = ads;
        ads.Available.Value = true;
        var (city, _) = game.ConnectedPair();
        game.Data.UpgradeTutorialCompleted.Value = true;
        game.Data.CCData.Money = 0;
        game.CityPopup.ShowPopupForCity(city);
        game.Host.Run(0.5);
        var button = game.CityPopup._buyForAdButton!;
        Assert.True(button.SceneObject.ActiveSelf);
        return (ads, button);
    }
}
