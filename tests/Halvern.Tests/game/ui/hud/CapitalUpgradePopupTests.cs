/*
 * Plays the upgrade popup of a capital city in a running HudGame and checks its labels, the switch
 * between its locked and unlocked plane parts, its ad offer and its closing. A test connects a
 * capital to a second city, opens the popup by the click event or by ShowPopupForCity, and steps
 * the host before reading the popup's parts. Bonus texts are compared with what the meta manager
 * computes for the capital's area, written by Percent.
 */
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Systems;
using Halvern.Tests.Game.State;
using Halvern.UI;
using R3;

namespace Halvern.Tests.Game.UI.Hud;

public class CapitalUpgradePopupTests
{
    [Fact]
    public void A_tapped_capital_below_the_plane_grade_shows_its_name_no_planes_the_plane_grade_and_its_area_bonus()
    {
        using var game = new HudGame();
        var (capital, _) = game.ConnectedPair(capital: true);
        var popup = game.CapitalPopup;

        // The click event is raised directly, without a tap on the map. Both popups are checked
        // afterwards, because a capital has to open this one and leave the ordinary city popup
        // closed.
        ESCityClick.OnCityClick(capital);
        game.Host.Step();

        Assert.True(popup.IsOpen.Value);
        Assert.False(game.CityPopup.IsOpen.Value);
        Assert.Same(capital, popup.CurrentCity);
        var name = capital.GetComponent<CCityName>();
        // The pattern fails for a null component as well as for one without a name, and in both
        // cases the popup's default header is expected.
        Assert.Equal(name is { HasName: true } ? name.NameText : popup._defaultHeaderValue.Text, popup._nameLabel!.Text);
        Assert.Equal("1/3", popup._gradeLabel!.Text);
        Assert.Equal("x 0", popup._planeCountLabel!.Text);
        Assert.Equal("lvl 3", popup._planeUnlockLevelLabel!.Text);
        Assert.False(popup._planesUnlockedSwitch!.SceneObject.ActiveSelf);
        Assert.True(popup._planesLockedSwitch!.SceneObject.ActiveSelf);
        Assert.Equal(Percent(game.Meta.GetStateIncomeBonusPercent(capital.ParentArea!)), popup._incomeBonusText!.Text);
        Assert.Equal(Percent(game.Meta.GetStateSpeedBonusPercent(capital.ParentArea!)), popup._speedBonusText!.Text);
    }

    [Fact]
    public void An_upgrade_shows_the_bonus_of_the_new_grade_and_the_one_that_brings_planes_fades_them_in_and_tells_both_missions()
    {
        using var game = new HudGame();
        var missions = MissionsProbe.OfGame().Hub;
        var (capital, _) = game.ConnectedPair(capital: true);
        var popup = game.CapitalPopup;
        // Before this tutorial is done an upgrade of the shown city closes the popup, as the city
        // popup's tests check, and the second upgrade below needs it still open.
        game.Data.UpgradeTutorialCompleted.Value = true;
        var order = new List<string>();
        using var max = missions.CityUpgradedToMax.Subscribe(_ => order.Add("city max"));
        // The handler writes down the popup's state at the moment of the message, so the text can
        // prove that the pulse has begun and the popup has not closed yet.
        using var capitalMax = missions.CapitalUpgradedToMax.Subscribe(_ => order.Add($"capital max, open {popup.IsOpen.Value}, pulsing {popup._speedPulseAnimation!.IsPulsing}"));
        popup.ShowPopupForCity(capital);
        game.Host.Step();
        var gradeOne = popup._incomeBonusText!.Text;

        // Grade 1 becomes 2. No frame runs before the text is read, so UpgradeCity itself has to
        // refresh the bonus.
        popup.UpgradeCity(capital);
        Assert.Equal(Percent(game.Meta.GetStateIncomeBonusPercent(capital.ParentArea!)), popup._incomeBonusText.Text);
        Assert.NotEqual(gradeOne, popup._incomeBonusText.Text);
        Assert.Equal("x 0", popup._planeCountLabel!.Text);

        // Grade 2 becomes 3, which brings the plane. The same call also closes the popup, yet the
        // fade and the pulse are still running when they are read.
        popup.UpgradeCity(capital);
        Assert.Equal("x 1", popup._planeCountLabel.Text);
        Assert.True(popup._planesUnlockedSwitch!.IsAnimationInProgress);
        Assert.True(popup._planesPulseAnimation!.IsPulsing);
        Assert.Equal(["city max", "capital max, open True, pulsing True"], order);
        Assert.False(popup.IsOpen.Value);
    }

    [Fact]
    public void A_capital_opened_at_the_plane_grade_shows_its_planes_at_once()
    {
        using var game = new HudGame();
        var (capital, _) = game.ConnectedPair(capital: true);
        var popup = game.CapitalPopup;
        // The grade is set before the popup opens, so no upgrade happens while it is shown and the
        // unlocked part has to appear without a fade.
        capital.Grade.Value = 3;
        game.Host.Step();

        popup.ShowPopupForCity(capital);
        game.Host.Step();

        Assert.Equal("x 1", popup._planeCountLabel!.Text);
        Assert.Equal("x 5", popup._carCountLabel!.Text);
        Assert.True(popup._planesUnlockedSwitch!.SceneObject.ActiveSelf);
        Assert.False(popup._planesUnlockedSwitch.IsAnimationInProgress);
        Assert.False(popup._planesLockedSwitch!.SceneObject.ActiveSelf);
        Assert.True(popup._maxedPart!.ActiveSelf);
    }

    /// <summary>
    /// Money is 0 and a rewarded ad is ready in both rows, so the tutorial flag alone decides.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Short_money_offers_the_capital_ad_only_with_the_tutorial_done(bool tutorialDone, bool adShown)
    {
        using var game = new HudGame();
        game.SetRewardedReady(true);
        var (capital, _) = game.ConnectedPair(capital: true);
        var popup = game.CapitalPopup;
        game.Data.UpgradeTutorialCompleted.Value = tutorialDone;
        game.Data.CCData.Money = 0;

        popup.ShowPopupForCity(capital);
        game.Host.Step();

        Assert.Equal(adShown, popup._buyForAdButton!.SceneObject.ActiveSelf);
        if (adShown)
        {
            // With no money the grade can rise to 2 only through the ad: the tap requests it, the
            // loop waits for it to end, and two more frames run before the grade is read.
            game.Map.TapUi(popup._buyForAdButton.SceneObject.RectTransform!);
            game.Host.RunUntil(() => !game.Ads.AdInProgress.Value, maxSeconds: 3);
            game.Host.Step(2);
            Assert.Equal(1, game.RewardedRequests("Capital upgrade"));
            Assert.Equal(2, capital.Grade.Value);
        }
    }

    [Fact]
    public void The_close_button_closes_the_popup_and_clears_the_mark()
    {
        using var game = new HudGame();
        var (capital, _) = game.ConnectedPair(capital: true);
        var popup = game.CapitalPopup;
        popup.ShowPopupForCity(capital);
        game.Host.Run(0.5);

        game.Map.TapUi(popup._closeButton1!.SceneObject.RectTransform!);
        game.Host.Step();

        Assert.False(popup.IsOpen.Value);
        Assert.False(capital.Selected.Value);
        // Closing keeps the city remembered for a reward, so an ad that ends later still finds the
        // city to upgrade.
        Assert.Same(capital, popup.RewardedUpgradeCity);
    }

    private static string Percent(int value) => $"+{value}%";
}
