/*
 * Plays the upgrade popup of an ordinary city and checks what it shows, which of its buttons is
 * offered, what an upgrade sets off and when the popup closes. A test puts money, grade, tutorial
 * flag and ad readiness in place, opens the popup by a map tap or ShowPopupForCity, and runs
 * frames so that the popup settles before it is read or tapped. Upgrades then come from the buy
 * button, from an ad reward or from a direct call of UpgradeCity, which returns false when the
 * city is at its top grade.
 */
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Tests.Game.State;
using Halvern.UI;
using R3;

namespace Halvern.Tests.Game.UI.Hud;

public class CityUpgradePopupTests
{
    [Fact]
    public void A_tap_opens_the_popup_over_its_city_and_it_follows_the_city_while_the_camera_moves()
    {
        using var game = new HudGame();
        var (city, _) = game.ConnectedPair();
        var popup = game.CityPopup;
        game.Data.CCData.Money = 0;

        // The tap goes through the map at the city's position, so finding the city under the
        // finger is tested along with the popup.
        game.Map.Tap(city.Transform.Position);
        game.Host.Step();
        Assert.True(popup.IsOpen.Value);
        Assert.Same(city, popup.CurrentCity);
        Assert.True(city.Selected.Value);
        Assert.Equal("1/3", popup._gradeLabel!.Text);
        Assert.Equal("x 1", popup._carCountLabel!.Text);
        Assert.Equal(UtilityCalculations.FormatDoubleShort(game.Meta.CalculateCityUpgradeCost(city)), popup._costLabel1!.Text);
        Assert.Equal(popup._costLabel1.Text, popup._buyForAdButton!.text);
        // The position is checked after each of 30 frames and not just at the end, since a popup
        // placed once on opening would drift off its city while the camera moves.
        for (var i = 0; i < 30; i++)
        {
            game.Host.Step();
            HudPlayTests.AssertOverCity(game.Host, game.Map, popup, city);
        }
    }

    /// <summary>
    /// The price itself is enough and one hundredth less is not, so the comparison includes
    /// equality.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-0.01, false)]
    public void Money_equal_to_the_price_is_enough(double offset, bool enough)
    {
        using var game = new HudGame();
        var (city, _) = game.ConnectedPair();
        var popup = game.CityPopup;
        game.Data.CCData.Money = game.Meta.CalculateCityUpgradeCost(city) + offset;
        // Frames run between the change of money and the opening, so that the popup opens with the
        // new balance already taken in.
        game.Host.Step(2);

        popup.ShowPopupForCity(city);
        game.Host.Run(0.5);

        Assert.Equal(enough, popup._buyForMoneyEnoughButton!.SceneObject.ActiveSelf);
        Assert.Equal(!enough, popup._buyForMoneyNotEnoughButton!.SceneObject.ActiveSelf);
        Assert.False(popup._buyForAdButton!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Both conditions are needed: a row with either one false falls back to the button for too
    /// little money. The ad button and that button are never shown together in these rows.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void Short_money_offers_the_ad_only_with_the_tutorial_done_and_a_rewarded_ad_available(bool tutorialDone, bool adAvailable, bool adShown)
    {
        using var game = new HudGame();
        game.SetRewardedReady(adAvailable);
        var (city, _) = game.ConnectedPair();
        var popup = game.CityPopup;
        game.Data.UpgradeTutorialCompleted.Value = tutorialDone;
        game.Data.CCData.Money = 0;

        popup.ShowPopupForCity(city);
        game.Host.Step();

        Assert.False(popup._buyForMoneyEnoughButton!.SceneObject.ActiveSelf);
        Assert.Equal(adShown, popup._buyForAdButton!.SceneObject.ActiveSelf);
        Assert.Equal(!adShown, popup._buyForMoneyNotEnoughButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_ad_that_becomes_available_later_shows_only_when_the_money_flag_changes_or_the_popup_opens_again()
    {
        using var game = new HudGame();
        game.SetRewardedReady(false);
        var (city, _) = game.ConnectedPair();
        var popup = game.CityPopup;
        game.Data.UpgradeTutorialCompleted.Value = true;
        var price = game.Meta.CalculateCityUpgradeCost(city);
        game.Data.CCData.Money = 0;
        popup.ShowPopupForCity(city);
        game.Host.Step();

        // The ad becomes ready while the popup is open and money stays at 0. Nothing prompts the
        // popup to choose its button again, so the old choice stands.
        game.SetRewardedReady(true);
        Assert.True(popup._buyForMoneyNotEnoughButton!.SceneObject.ActiveSelf);
        Assert.False(popup._buyForAdButton!.SceneObject.ActiveSelf);

        // Reaching the price turns the money flag on and dropping to 0 turns it off again. The
        // second change makes the popup choose anew, and now it finds the ad ready.
        game.Data.CCData.Money = price;
        game.Host.Step(2);
        Assert.True(popup._buyForMoneyEnoughButton!.SceneObject.ActiveSelf);
        game.Data.CCData.Money = 0;
        game.Host.Step(2);
        Assert.True(popup._buyForAdButton.SceneObject.ActiveSelf);
        Assert.False(popup._buyForMoneyNotEnoughButton.SceneObject.ActiveSelf);

        // Here the money flag does not change; showing the popup again for the same city is what
        // makes it choose again and drop the ad.
        game.SetRewardedReady(false);
        popup.ShowPopupForCity(city);
        game.Host.Step();
        Assert.True(popup._buyForMoneyNotEnoughButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_second_tap_on_the_city_of_the_open_popup_plays_the_opening_again()
    {
        using var game = new HudGame();
        var (city, _) = game.ConnectedPair();
        var popup = game.CityPopup;
        var shows = 0;
        // The screens announce other entities too, so the filter counts just the showings of this
        // popup.
        using var _ = game.Screens.UiEntityShowBegin.Where(e => e == popup).Subscribe(_ => shows++);
        game.Map.Tap(city.Transform.Position);
        game.Host.Run(0.5);
        // The count is taken after the first opening, so the one sound more that is expected below
        // belongs to the second tap.
        var sounds = game.Played(SoundTypes.CitySelected);

        game.Map.Tap(city.Transform.Position);
        game.Host.Run(0.5);

        Assert.Equal(2, shows);
        Assert.Equal(sounds + 1, game.Played(SoundTypes.CitySelected));
        Assert.True(popup.IsOpen.Value);
        Assert.Same(city, popup.CurrentCity);
    }

    /// <summary>
    /// The two handlers take snapshots while the purchase runs. CityUpgraded arrives before the
    /// sound and the refresh, CityUpgradedToMax after the sound, the refresh and the start of the
    /// pulse but before the closing. Moving any of these steps changes the recorded texts.
    /// </summary>
    [Fact]
    public void Buying_the_top_grade_refreshes_pulses_tells_the_missions_and_closes_in_that_order()
    {
        using var game = new HudGame();
        var missions = MissionsProbe.OfGame().Hub;
        var (city, _) = game.ConnectedPair();
        var popup = game.CityPopup;
        game.Data.UpgradeTutorialCompleted.Value = true;
        // Grade 2 of 3 is one purchase short of the top. A frame runs before the price is asked
        // for, so the price is that of the last upgrade.
        city.Grade.Value = 2;
        game.Host.Step();
        game.Data.CCData.Money = game.Meta.CalculateCityUpgradeCost(city) * 2;
        game.Host.Step(2);
        popup.ShowPopupForCity(city);
        game.Host.Run(0.5);
        var order = new List<string>();
        // Sounds are counted from here, so the texts hold 0 or 1 for this purchase whatever was
        // played before.
        var upgradeSounds = game.Played(SoundTypes.CityUpgraded);
        using var upgraded = missions.CityUpgraded.Subscribe(_ => order.Add($"upgraded, sound {game.Played(SoundTypes.CityUpgraded) - upgradeSounds}, maxed {popup._maxedPart!.ActiveSelf}"));
        using var maxed = missions.CityUpgradedToMax.Subscribe(_ => order.Add($"max, sound {game.Played(SoundTypes.CityUpgraded) - upgradeSounds}, maxed {popup._maxedPart!.ActiveSelf}, pulsing {popup._carsPulseAnimation!.IsPulsing}, open {popup.IsOpen.Value}"));

        game.Map.TapUi(popup.BuyButton!.SceneObject.RectTransform!);

        // No frame runs between the tap and these checks, so order, labels and closing belong to
        // the handling of the tap.
        Assert.Equal(["upgraded, sound 0, maxed False", "max, sound 1, maxed True, pulsing True, open True"], order);
        Assert.Equal("3/3", popup._gradeLabel!.Text);
        Assert.Equal("x 5", popup._carCountLabel!.Text);
        Assert.False(popup.IsOpen.Value);
        Assert.False(popup.UpgradeCity(city));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Before_the_upgrade_tutorial_is_done_every_upgrade_of_the_shown_city_closes_the_popup(bool tutorialDone, bool staysOpen)
    {
        using var game = new HudGame();
        var (city, _) = game.ConnectedPair();
        var popup = game.CityPopup;
        game.Data.UpgradeTutorialCompleted.Value = tutorialDone;
        // Ten times the price leaves money for a further upgrade, so a closed popup can be put
        // down to the tutorial flag and not to an empty purse.
        game.Data.CCData.Money = game.Meta.CalculateCityUpgradeCost(city) * 10;
        game.Host.Step(2);
        popup.ShowPopupForCity(city);
        game.Host.Run(0.5);

        game.Map.TapUi(popup.BuyButton!.SceneObject.RectTransform!);
        game.Host.Step();

        Assert.Equal(2, city.Grade.Value);
        Assert.Equal(staysOpen, popup.IsOpen.Value);
        // The label is refreshed even in the row where the popup closes, so the refresh does not
        // depend on it staying open.
        Assert.Equal("2/3", popup._gradeLabel!.Text);
    }

    /// <summary>
    /// The race is brought into its state by the steps a game would take, not by writing the state.
    /// The rows share a path: levels make the race pending, activation makes it active, and waiting
    /// out its duration makes its finish pending. NotInProgress takes none of these steps.
    /// </summary>
    [Theory]
    [InlineData(MRaceEvent.EventState.RaceActive, 1)]
    [InlineData(MRaceEvent.EventState.NotInProgress, 0)]
    [InlineData(MRaceEvent.EventState.ActivationPending, 0)]
    [InlineData(MRaceEvent.EventState.FinishPending, 0)]
    public void An_upgrade_earns_a_race_point_and_flies_it_from_the_city_only_while_the_race_is_active(MRaceEvent.EventState state, int points)
    {
        using var game = new HudGame();
        var race = game.Race;
        if (state != MRaceEvent.EventState.NotInProgress)
        {
            // One level below the configured minimum is already enough: the ActivationPending row
            // does nothing more and still has to reach its state.
            game.Data.TotalLevelsGained.Value = race.RaceConfigRemote.FirstEventMinLevel - 1;
        }

        if (state is MRaceEvent.EventState.RaceActive or MRaceEvent.EventState.FinishPending)
        {
            race.ActivateRace.Execute(Unit.Default);
        }

        if (state == MRaceEvent.EventState.FinishPending)
        {
            // The wait passes the whole duration of the race, and a little over a second of frames
            // follows before the state is read.
            game.Host.Wait(race.RaceConfigRemote.RaceDuration);
            game.Host.Run(1.1);
        }

        // This guards the set-up: without it, a row expecting 0 points could pass although the
        // race never reached its state.
        Assert.Equal(state, race.CurrentState.Value);
        var (city, _) = game.ConnectedPair();
        var flights = new Halvern.Tests.Game.State.FakeFlyingItems();
        // The fake must be in place before the upgrade, because it records the flights that the
        // upgrade starts.
        Orlick.Core.ManagersCore.Managers.Resolve<MGiftFxSpawn>()!.FlyingItems = flights;

        Assert.True(game.CityPopup.UpgradeCity(city));

        // RacersData can be empty when no race has been started, and that counts as 0 points.
        // Otherwise the entry at index 0 is the one the upgrade scores for.
        Assert.Equal(points, race.SaveData.RacersData.Length > 0 ? race.SaveData.RacersData[0].CurrentPoints : 0);

        // The point flies to the race widget of the side column.
        Assert.Equal(points, flights.Flights.Count(f => ReferenceEquals(f.To, game.Side.RaceEventWidgetRt)));
    }

    [Fact]
    public void A_reward_that_arrives_after_the_popup_closed_upgrades_the_city_it_was_last_opened_for()
    {
        using var game = new HudGame();
        game.SetRewardedReady(true);
        // The ad lasts two seconds, which leaves time to close the popup while it is still
        // running.
        game.Host.Services.AdMediation.ShowSeconds = 2;
        var (city, other) = game.ConnectedPair();
        var popup = game.CityPopup;
        game.Data.UpgradeTutorialCompleted.Value = true;
        game.Data.CCData.Money = 0;
        popup.ShowPopupForCity(city);
        game.Host.Run(0.5);
        Assert.True(popup._buyForAdButton!.Interactable);
        // Money is noted before the ad and compared with "at least" at the end, since income may
        // arrive meanwhile but the rewarded upgrade must not cost anything.
        var money = game.Data.CCData.Money;

        game.Map.TapUi(popup._buyForAdButton.SceneObject.RectTransform!);
        game.Host.Step();
        Assert.True(game.Ads.AdInProgress.Value);
        Assert.Equal(1, game.RewardedRequests("City upgrade"));
        // The popup is closed in the middle of the ad. The grade is still 1 after that, so neither
        // the request nor the closing upgrades the city; the reward does.
        _ = popup.Hide();
        game.Host.Step();
        Assert.False(popup.IsOpen.Value);
        Assert.Equal(1, city.Grade.Value);
        game.Host.RunUntil(() => !game.Ads.AdInProgress.Value, maxSeconds: 4);
        game.Host.Step(2);

        // The reward goes to the city the popup was last opened for, and its connected neighbour
        // stays at grade 1.
        Assert.Equal(2, city.Grade.Value);
        Assert.Equal(1, other.Grade.Value);
        Assert.True(game.Data.CCData.Money >= money);
    }

    [Fact]
    public void A_click_for_a_city_gone_inactive_keeps_the_money_and_the_grade()
    {
        using var game = new HudGame();
        var (city, _) = game.ConnectedPair();
        var popup = game.CityPopup;
        var record = game.Data.CCData;
        record.Money = game.Meta.CalculateCityUpgradeCost(city) * 2;
        game.Host.Step(2);
        popup.ShowPopupForCity(city);
        game.Host.Run(0.5);
        var money = record.Money;

        // No frame runs between switching the city off and the tap, and there is money for two
        // upgrades. The click therefore has to be refused because of the city's state, before any
        // money is taken.
        city.SceneObject.SetActive(false);
        game.Map.TapUi(popup.BuyButton!.SceneObject.RectTransform!);

        Assert.Equal(money, record.Money);
        Assert.Equal(1, city.Grade.Value);
    }

    [Fact]
    public void The_top_grade_shows_the_maxed_part_with_two_more_cars_and_no_price()
    {
        using var game = new HudGame();
        var (city, _) = game.ConnectedPair();
        var popup = game.CityPopup;
        city.Grade.Value = 3;
        game.Host.Step();

        popup.ShowPopupForCity(city);
        game.Host.Run(0.5);

        Assert.Equal("3/3", popup._gradeLabel!.Text);
        Assert.Equal("x 5", popup._carCountLabel!.Text);
        Assert.True(popup._maxedPart!.ActiveSelf);
        Assert.False(popup._notMaxedPart!.ActiveSelf);
        // At grade 3 of 3 there is nothing left to buy, so a direct call is turned down as well.
        Assert.False(popup.UpgradeCity(city));
    }

    [Fact]
    public void Opening_without_a_city_does_nothing()
    {
        using var game = new HudGame();
        var popup = game.CityPopup;

        // A null city is a permitted argument: the call returns without an exception and the popup
        // stays closed.
        popup.ShowPopupForCity(null);
        game.Host.Run(0.5);

        Assert.False(popup.IsOpen.Value);
    }
}
