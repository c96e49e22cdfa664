/*
 * Plays one race from offer to payment in a single test, through the popup, the race window, the
 * map and the side button. MapDriver launches the game and does the tapping, while the managers
 * and screens resolved from that same game supply the values to check. The stages build on each
 * other: the upgrade scores because the race is active, and the results open because the clock has
 * run out. Waits between the stages let one screen leave before the next is tapped.
 */
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Scenes;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;
using static Halvern.AppManagers.MRaceEvent.EventState;

namespace Halvern.Tests.Game.UI.Features.Race;

public sealed class RaceEndToEndTests
{
    [Fact]
    public void A_race_offered_at_its_level_is_started_from_its_popup_scored_by_an_upgrade_and_finished_from_its_window()
    {
        using var t = new TestHost(fakeServices: true);
        // Written to the settings before the launch, so the game loads with the level count at
        // which the race is offered.
        t.Settings.SetInt(nameof(MData.TotalLevelsGained), 7);
        var map = new MapDriver(t).Launch();
        var screens = Managers.Resolve<UIManager>()!;
        var race = Managers.Resolve<MRaceEvent>()!;
        var data = Managers.Resolve<MData>()!;
        var popup = UIM.ResolveUIEntity<UIPRaceEventActivationPopup>()!;
        var gameplay = UIM.ResolveUIEntity<UIWGameplay>()!;

        // The event offers itself in gameplay; its button starts the race and cross-fades to the race.
        t.RunUntil(() => popup.IsOpen.Value, maxSeconds: 3);
        Assert.Same(gameplay, screens.CurrentWindow.CurrentValue);
        Assert.Equal(ActivationPending, race.CurrentState.Value);
        Assert.Equal("1 hour", popup._raceDurationText!.Text);
        map.TapUi(popup._activateButton!.SceneObject.RectTransform!);
        var window = UIM.ResolveUIEntity<UIWRaceEvent>()!;
        // Both windows are partly visible during the cross-fade, so the wait also asks for the
        // gameplay window to be gone.
        t.RunUntil(() => window.IsOpen.Value && !gameplay.IsAtLeastPartiallyOpen.Value, maxSeconds: 3);
        Assert.Equal(RaceActive, race.CurrentState.Value);
        Assert.False(popup.IsOpen.Value);
        Assert.Equal(["You", "0"], [window._raceLanes[0]._nameText!.Text, window._raceLanes[0]._scoreText!.Text]);

        // Back on the map, a city upgraded through its popup scores the player's point.
        t.Run(1);
        map.TapUi(window._closeButton!.SceneObject.RectTransform!);
        t.RunUntil(() => gameplay.IsOpen.Value && !window.IsAtLeastPartiallyOpen.Value, maxSeconds: 3);
        var cities = map.Continent.StartArea!.Cities;
        var city = cities.First(c => !c.IsCapital);
        // The road, the grade and the money are set directly to make the city ready for an
        // upgrade. The purchase itself goes through the popup and takes the grade from 1 to 2.
        Managers.Resolve<MRoadBuilder>()!.BuildNewRoad(city, cities.First(c => !c.IsCapital && !ReferenceEquals(c, city)));
        city.Grade.Value = 1;
        data.CCData.Money = 1e9;
        t.Step(2);
        map.Tap(city.Transform.Position);
        var cityPopup = UIM.ResolveUIEntity<UIPCityUpgradePopup>()!;
        t.RunUntil(() => cityPopup.IsOpen.Value, maxSeconds: 1);
        t.Run(0.5);
        map.TapUi(cityPopup.BuyButton!.SceneObject.RectTransform!);
        Assert.Equal(2, city.Grade.Value);
        Assert.Equal(1, race.SaveData.RacersData[0].CurrentPoints);

        // Once the clock passes the race's end, the side button shows the finish and opens the results; the finish pays the place shown.
        t.Wait(3600);
        t.Run(1.1);
        Assert.Equal(FinishPending, race.CurrentState.Value);
        var side = UIM.ResolveUIEntity<UIPSidePanels>()!;
        t.Run(0.5);
        Assert.True(side._raceEventFinishPendingPart!.SceneObject.ActiveSelf);
        map.TapUi(side.RaceEventWidgetRt!);
        t.RunUntil(() => window._finishedViewSwitch!.SceneObject.ActiveSelf && !window._finishedViewSwitch.IsAnimationInProgress, maxSeconds: 6);
        // The place counts from 0 and is not fixed by the test, so the expected values follow from
        // it: places 0 to 2 read Claim and may pay crystals, while 3 reads Close, pays 0 and fills
        // the fourth podium row. Place and balance are read before the tap that ends the event.
        var place = race.SaveData.RacersData[0].CurrentPlace;
        var crystals = data.Crystals.Value;
        var paid = place < 3 ? race.RaceConfig.GetPlaceRewardsList(place).OfType<CrystalsGift>().Sum(g => g.Amount) : 0;
        Assert.Equal(place < 3 ? "Claim" : "Close", window._finishButtonText!.Text);
        Assert.Equal(place >= 3, window._finishedPodiumEntries[3].SceneObject.ActiveSelf);

        map.TapUi(window._finishButton!.SceneObject.RectTransform!);
        t.RunUntil(() => race.CurrentState.Value == NotInProgress, maxSeconds: 5);
        t.RunUntil(() => gameplay.IsOpen.Value && !window.IsAtLeastPartiallyOpen.Value, maxSeconds: 3);

        Assert.Equal(crystals + paid, data.Crystals.Value);
        Assert.Equal(1, race.SaveData.EventStartedCount);
        Assert.False(race.SaveData.IsEventPendingFinish);
        // The new count must also have reached the stored text, not just the record in memory.
        Assert.Contains("\"EventStartedCount\":1", t.Settings.GetString(MData.RACE_EVENT_DATA_KEY), StringComparison.Ordinal);
    }
}
