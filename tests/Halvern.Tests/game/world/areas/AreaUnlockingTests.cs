/*
 * Follows an area of the map from locked, through purchase and unlock timer, to opened and fully
 * connected, and checks the save record, money, keys, sounds and mission reports on the way.
 * AreaPlay launches the real game and gives access to the areas, the record and the ads. Tests
 * either buy the neighbour with a tap or call StartTimer, which writes the record entry directly
 * to reach any level and elapsed time. MissionsProbe counts openings from before the areas join
 * their systems, and a new probe is made at each Launch, so its counts cover one run only.
 */
using Engine;
using Engine.Scenes;
using Engine.Services.Ads;
using Halvern.Components;
using static Halvern.Tests.Game.World.Areas.AreaPlay;

namespace Halvern.Tests.Game.World.Areas;

public sealed class AreaUnlockingTests
{
    [Fact]
    public void A_new_record_opens_the_start_area_offers_a_neighbour_once_a_right_is_there_and_hides_other_regions()
    {
        using var p = new AreaPlay();
        Assert.Equal(AreaState.Unlocked, p.Area(Start).State.Value);
        Assert.True(p.Record.RegionsData![0].Unlocked);
        Assert.False(p.Area(Start).BlockingCollider!.Enabled);
        Assert.Equal(AreaState.Locked, p.Area(Neighbour).State.Value);
        Assert.True(p.Area(Neighbour).BlockingCollider!.Enabled);
        Assert.Equal(AreaState.Hidden, p.Area(OtherRegion).State.Value);
        // The start area is open from the beginning, and this must not be reported to the missions
        // as an opening.
        Assert.Equal(0, p.Missions.StatesOpened);

        // No step follows: the neighbours' states react to the count as soon as it is set. The
        // area in the same region that is not beside the start area stays locked.
        p.Record.CanUnlockNewAreasCount.Value = 1;

        Assert.Equal(AreaState.CanUnlockForMoney, p.Area(Neighbour).State.Value);
        Assert.Equal(AreaState.CanUnlockForMoney, p.Area(OtherNeighbour).State.Value);
        Assert.Equal(AreaState.Locked, p.Area(FarInStartRegion).State.Value);
        Assert.Equal(AreaState.Hidden, p.Area(OtherRegion).State.Value);
        Assert.Empty(p.T.Messages(LogLevel.Exception));
    }

    [Fact]
    public void Buying_one_of_two_with_one_right_pays_its_cost_starts_its_timer_and_locks_the_other()
    {
        using var p = new AreaPlay();
        p.Record.CanUnlockNewAreasCount.Value = 1;
        var area = p.Area(Neighbour);
        var cost = area.UnlockCost.Value;
        var regionCount = p.Record.RegionsData![0].UnlockedAreasCount;
        Assert.True(cost > 0);
        p.Record.Money = cost;

        p.Tap(area.AreaUnlock!.UnlockForMoneyButton);

        Assert.Equal(0, p.Record.Money, 6);
        Assert.Equal(AreaState.UnlockTimerInProgress, area.State.Value);
        // The only right went into the purchase, so the other neighbour falls back from being on
        // offer to locked.
        Assert.Equal(AreaState.Locked, p.Area(OtherNeighbour).State.Value);
        Assert.Equal(0, p.Record.CanUnlockNewAreasCount.Value);
        Assert.Equal(1, p.Entry(Neighbour).UnlockedAtLevel);
        // The start area counts as the first, the bought one as the second, although its timer is
        // still running.
        Assert.Equal(2, p.Record.UnlockedAreasCount);
        Assert.Equal(Neighbour, p.Record.LastUnlockedArea);
        Assert.Equal(regionCount + 1, p.Record.RegionsData[0].UnlockedAreasCount);
        Assert.Contains("upgraded_stats", p.Sounds);
        // The record already counts the area as unlocked, but its collider keeps blocking until
        // the timer ends.
        Assert.True(area.BlockingCollider!.Enabled);
    }

    [Fact]
    public void Too_little_money_changes_nothing()
    {
        using var p = new AreaPlay();
        p.Record.CanUnlockNewAreasCount.Value = 1;
        var area = p.Area(Neighbour);
        // One below the cost is the nearest amount that must fail; the tap then leaves money,
        // state, right and entry as they were.
        p.Record.Money = area.UnlockCost.Value - 1;

        p.Tap(area.AreaUnlock!.UnlockForMoneyButton);

        Assert.Equal(area.UnlockCost.Value - 1, p.Record.Money, 6);
        Assert.Equal(AreaState.CanUnlockForMoney, area.State.Value);
        Assert.Equal(1, p.Record.CanUnlockNewAreasCount.Value);
        Assert.False(p.Entry(Neighbour).Unlocked);
    }

    [Fact]
    public void A_purchase_without_a_right_left_resets_the_count_to_zero_with_an_error()
    {
        using var p = new AreaPlay();
        var area = p.Area(Neighbour);
        area.UnlockCost.Value = 10;
        p.Record.Money = 10;

        // Called directly, because without a right the area is locked and its buy button is
        // hidden, so a tap could not get here. The count would go from 0 to -1; it is put back to
        // 0 and an error is logged.
        p.Behaviour.UnlockForMoney(area);

        Assert.Equal(0, p.Record.CanUnlockNewAreasCount.Value);
        Assert.Contains(p.T.Messages(LogLevel.Error), m => m.Contains("CCData.CanUnlockNewAreasCount is somehow below zero", StringComparison.Ordinal));
    }

    [Fact]
    public void The_timer_counts_down_in_its_widget_and_opens_the_area_once_with_its_sound()
    {
        using var p = new AreaPlay();
        p.Record.CanUnlockNewAreasCount.Value = 1;
        var area = p.Area(Neighbour);
        p.Record.Money = area.UnlockCost.Value;
        p.Tap(area.AreaUnlock!.UnlockForMoneyButton);
        p.T.Run(0.1);

        var unlock = area.AreaUnlock!;
        Assert.True(unlock.UnlockTimerGO!.ActiveInHierarchy);
        // The seconds shown are rounded up: about 9.9 s left reads 00:10, and about 4.9 s left
        // reads 00:05 after the next run. The bar fills with elapsed time, so it is then about
        // half full.
        Assert.Equal("00:10", unlock.UnlockTimerText!.Text);
        p.T.Run(5);
        Assert.Equal("00:05", unlock.UnlockTimerText.Text);
        Assert.InRange(unlock.UnlockTimerProgressBarFillImage!.FillAmount, 0.45f, 0.55f);

        // The runs add up to 10.3 s, just past the 10 s timer.
        p.T.Run(5.2);

        Assert.Equal(AreaState.Unlocked, area.State.Value);
        Assert.False(area.BlockingCollider!.Enabled);
        Assert.False(unlock.SceneObject.ActiveSelf);
        Assert.Equal(1, p.Missions.StatesOpened);
        Assert.Single(p.Sounds, s => s == "area_unlocked");
        // Opening clears the date that the timer was counted from.
        Assert.Equal(DateTime.MinValue, p.Entry(Neighbour).UnlockedDate);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Early_areas_skip_their_timer_for_free_and_later_ones_need_the_ad(int level, bool free)
    {
        using var p = new AreaPlay();
        // With no ad ready, a skip that works must be the free one, and a skip at level 3 must do
        // nothing.
        p.AdReady(false);
        var area = StartTimer(p, level, secondsAgo: 0);
        Assert.Equal(!free, area.AreaUnlock!.UnlockForAdPartGO!.ActiveSelf);
        Assert.Equal(free, area.AreaUnlock.UnlockTimerFreePartGO!.ActiveSelf);

        p.Tap(area.AreaUnlock.SkipUnlockTimerButton);

        Assert.Equal(free ? AreaState.Unlocked : AreaState.UnlockTimerInProgress, area.State.Value);
        // Zero in both cases: the free skip needs no ad, and the other tap finds none ready.
        Assert.Equal(0, p.AdService.ShowRequests(AdKind.Rewarded));
        if (free)
        {
            return;
        }

        // The ad button follows the ad's readiness while the timer is shown.
        var adButton = area.AreaUnlock.UnlockForAdButton!;
        Assert.Equal("SkipStateUnlockTimer", adButton.Placement);
        p.AdReady(false);
        Assert.False(adButton.Interactable);
        p.AdReady(true);
        Assert.True(adButton.Interactable);
        p.Tap(area.AreaUnlock.SkipUnlockTimerButton);
        Assert.Equal(1, p.AdsStarted("SkipStateUnlockTimer"));
        // Starting the ad is not enough; the area opens only later, and by then the ad is no
        // longer in progress.
        Assert.Equal(AreaState.UnlockTimerInProgress, area.State.Value);
        p.T.RunUntil(() => area.State.Value == AreaState.Unlocked, maxSeconds: 3);

        Assert.False(p.Ads.AdInProgress.Value);
        Assert.Equal(1, p.Missions.StatesOpened);

        // With the timer gone the button follows the ad no more.
        var frozen = adButton.Interactable;
        // Readiness is set to the opposite of what the button shows, so a button still following
        // it would have to change.
        p.AdReady(!frozen);
        Assert.Equal(frozen, adButton.Interactable);
    }

    [Fact]
    public void A_timer_that_ends_during_the_skip_ad_opens_the_area_once()
    {
        using var p = new AreaPlay();
        // With 59 s gone the level 3 timer is still running, but it ends within the 1.5 s run
        // below, while the 3 s ad is still playing.
        var area = StartTimer(p, 3, secondsAgo: 59);
        p.AdReady(true);
        p.AdService.ShowSeconds = 3;
        p.Tap(area.AreaUnlock!.SkipUnlockTimerButton);
        Assert.Equal(1, p.AdsStarted("SkipStateUnlockTimer"));

        p.T.Run(1.5);
        Assert.Equal(AreaState.Unlocked, area.State.Value);
        Assert.True(p.Ads.AdInProgress.Value);
        p.T.RunUntil(() => !p.Ads.AdInProgress.Value, maxSeconds: 3);
        p.T.Step(2);

        // The end of the ad also asks for the area to open, and that second cause must not be
        // reported as another opening.
        Assert.Equal(1, p.Missions.StatesOpened);

        // The game is muted while the ad plays, so the area opens without its sound.
        Assert.DoesNotContain("area_unlocked", p.Sounds);
    }

    [Fact]
    public void A_clock_before_the_unlock_date_keeps_the_timer_over_its_duration_with_an_empty_bar()
    {
        using var p = new AreaPlay();
        // A negative value puts the unlock date 100 s ahead of the clock; the steps inside
        // StartTimer use up a fraction of a second of that.
        var area = StartTimer(p, 1, secondsAgo: -100);

        Assert.Equal(AreaState.UnlockTimerInProgress, area.State.Value);
        // 10 s of timer and 99 whole seconds still to come before it starts.
        Assert.Equal("01:49", area.AreaUnlock!.UnlockTimerText!.Text);
        // Elapsed time is negative here, so the fill is held at 0.
        Assert.Equal(0f, area.AreaUnlock.UnlockTimerProgressBarFillImage!.FillAmount);
    }

    [Fact]
    public void An_area_with_no_timer_opens_at_once_with_its_sound_and_is_counted_once_not_again_at_the_next_start()
    {
        using var p = new AreaPlay();
        // The first entry is the duration used for a purchase at level 1, which is the level of a
        // fresh game.
        p.Config.Core.StateUnlockTimerDurationFixedOnLevels[0] = 0;
        p.Record.CanUnlockNewAreasCount.Value = 1;
        var area = p.Area(Neighbour);
        p.Record.Money = area.UnlockCost.Value;

        p.Tap(area.AreaUnlock!.UnlockForMoneyButton);
        p.T.Run(0.5);

        Assert.Equal(AreaState.Unlocked, area.State.Value);
        Assert.Equal(1, p.Missions.StatesOpened);
        Assert.Single(p.Sounds, s => s == "area_unlocked");
        // Without a timer the opening sound takes the place of the purchase sound.
        Assert.DoesNotContain("upgraded_stats", p.Sounds);

        // Both saves come before the restart, so that the next start reads the opened area from
        // the same folder.
        p.Map.Data.SaveContinentData();
        p.T.Host.Settings.Save();
        p.T.Restart();
        p.Launch();
        Assert.Equal(AreaState.Unlocked, p.Area(Neighbour).State.Value);
        Assert.Equal(0, p.Missions.StatesOpened);
    }

    [Fact]
    public void A_timer_run_out_while_closed_opens_silently_once_and_an_area_connected_before_the_load_gives_no_key()
    {
        using var p = new AreaPlay();
        // One second of the 10 s timer is gone, so it is still running when the game closes and
        // runs out during the hour away.
        StartTimer(p, 1, secondsAgo: 1);
        var start = p.Area(Start);
        foreach (var city in start.Cities)
        {
            city.Grade.Value = 1;
        }

        // The key is added when its flight to the counter ends.
        p.T.Run(0.8);
        Assert.Equal(1, p.Record.Keys);
        p.Map.Data.SaveContinentData();
        p.T.Host.Settings.Save();
        p.T.Restart();
        p.T.Wait(3600);

        p.Launch();

        Assert.Equal(AreaState.Unlocked, p.Area(Neighbour).State.Value);
        // The opening is found at the start and still reported to the missions, but without a
        // sound.
        Assert.Equal(1, p.Missions.StatesOpened);
        Assert.DoesNotContain("area_unlocked", p.Sounds);
        // Every city of the start area was already connected when it loaded, so the count stays at
        // 1.
        Assert.Equal(1, p.Record.Keys);

        p.Map.Data.SaveContinentData();
        p.T.Host.Settings.Save();
        p.T.Restart();
        p.Launch();
        // The previous run saved the area as opened, so this start has nothing left to report.
        Assert.Equal(0, p.Missions.StatesOpened);
    }

    [Fact]
    public void Connecting_the_last_city_of_an_area_gives_one_key()
    {
        using var p = new AreaPlay();
        var cities = p.Area(Start).Cities;
        for (var i = 0; i < cities.Count - 1; i++)
        {
            cities[i].Grade.Value = 1;
        }

        Assert.Equal(0, p.Record.Keys);
        cities[^1].Grade.Value = 1;
        // Raising a city that is already connected must not bring a second key.
        cities[0].Grade.Value = 2;

        // The key flies to its counter first and is added when the flight ends.
        Assert.Equal(0, p.Record.Keys);
        p.T.Run(0.8);
        Assert.Equal(1, p.Record.Keys);
        // A connected area is not yet a maxed one; that takes every city at MaxCityLevel, and is
        // reported once.
        Assert.Equal(0, p.Missions.StatesMaxed);
        foreach (var city in cities)
        {
            city.Grade.Value = p.Config.Core.MaxCityLevel;
        }

        Assert.Equal(1, p.Missions.StatesMaxed);
    }

    [Fact]
    public void An_area_or_region_the_record_lacks_stays_hidden_or_locked_with_one_error_naming_it()
    {
        using var p = new AreaPlay();
        var area = new SceneObject("StrayArea").AddComponent<CArea>();
        area.UniqueID = 99999;
        // Both strays begin in the state opposite to the expected result, so the checks at the end
        // prove that the game changed them.
        area.State.Value = AreaState.Locked;
        var region = new SceneObject("StrayRegion").AddComponent<CRegion>();
        region.UniqueID = 99998;
        region.Unlocked.Value = true;
        p.T.Step(2);

        // The area is asked to update again, directly and through a change of rights, to show that
        // the missing entry is logged once and not at each update.
        area.UpdateState.Execute(R3.Unit.Default);
        p.Record.CanUnlockNewAreasCount.Value = 1;
        p.T.Step(2);

        Assert.Equal(AreaState.Hidden, area.State.Value);
        Assert.False(region.Unlocked.Value);
        var errors = p.T.Messages(LogLevel.Error);
        Assert.Single(errors, m => m.Contains("Area 99999 has no entry in the record of continent", StringComparison.Ordinal));
        Assert.Single(errors, m => m.Contains("Region 99998 has no entry in the record of continent", StringComparison.Ordinal));
        Assert.Empty(p.T.Messages(LogLevel.Exception));
    }

    /// <summary>Area 0 unlocked at <paramref name="level"/> with its timer started the given seconds ago, its state and timer shown.</summary>
    private static CArea StartTimer(AreaPlay p, int level, double secondsAgo)
    {
        // Writing the entry skips the purchase, so no money or right is spent. It must be filled
        // before UpdateState runs, because the state is worked out from it.
        var entry = p.Entry(Neighbour);
        entry.Unlocked = true;
        entry.UnlockedAtLevel = level;
        entry.UnlockedDate = GameClock.Now.AddSeconds(-secondsAgo);
        var area = p.Area(Neighbour);
        area.UpdateState.Execute(R3.Unit.Default);
        p.T.Step(3);
        Assert.Equal(AreaState.UnlockTimerInProgress, area.State.Value);
        return area;
    }
}
