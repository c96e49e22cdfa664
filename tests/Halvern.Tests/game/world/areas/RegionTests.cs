/*
 * Checks how a region is opened with keys and what that does to its button, its record and the
 * areas below it, both in play and after a load. The tests use one region with a price of three
 * keys and set the keys directly on the record. They reach its areas through ChildCountries and
 * count UpdateState signals, which tell the two ways apart: opening by a tap signals the areas,
 * while restoring an open region from the record signals none.
 */
using Halvern.AppManagers;
using Halvern.Components;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Tests.Game.World.Areas;

public sealed class RegionTests
{
    /// <summary>The region of the start continent that costs three keys; its areas are 26 and 27.</summary>
    private const int ThreeKeyRegion = 5;

    /// <summary>
    /// The cases lie just below, at and just above the price. With 4 keys the region opens and 1 is
    /// left; with 2 nothing changes and both keys remain.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void A_tap_on_a_regions_button_opens_it_for_its_price_in_keys(int keys, bool opens)
    {
        using var p = new AreaPlay();
        var region = p.Region(ThreeKeyRegion);
        Assert.Equal(3, region.KeysToUnlock);
        var updates = 0;
        var areas = region.ChildCountries.SelectMany(c => c.ChildAreas).ToList();
        // All subscriptions feed one counter and end together. They are made before the tap, and
        // an opening must bring the total to one signal per area.
        using var counting = new CompositeDisposable(areas.Select(a => a.UpdateState.Subscribe(_ => updates++)));
        Assert.True(region.UnlockButton!.SceneObject.ActiveSelf);
        Assert.Equal("3", region.UnlockButton.EnoughCostLabel!.Text);
        p.Record.Keys = keys;
        p.T.Step(2);

        p.Tap(region.UnlockButton.UnlockForMoneyButton);

        Assert.Equal(opens, region.Unlocked.Value);
        Assert.Equal(opens, p.Record.RegionsData![ThreeKeyRegion].Unlocked);
        Assert.Equal(opens ? keys - 3 : keys, p.Record.Keys);
        Assert.Equal(opens ? areas.Count : 0, updates);
        Assert.Equal(opens ? 1 : 0, p.Map.Data.TotalRegionsUnlocked.Value);
        Assert.Equal(!opens, region.UnlockButton.SceneObject.ActiveSelf);
        Assert.All(areas, a => Assert.Equal(opens ? AreaState.CanUnlockForFree : AreaState.Hidden, a.State.Value));
        Assert.Equal(opens, p.Sounds.Contains("region_unlocked"));
    }

    [Fact]
    public void The_button_looks_affordable_from_the_price_on()
    {
        using var p = new AreaPlay();
        var button = p.Region(ThreeKeyRegion).UnlockButton!;
        var looks = new List<bool>();
        // Walks the keys over the price from 1 to 4 and notes the look each time. Exactly one of
        // the two button objects may be active at any count.
        for (var keys = 1; keys <= 4; keys++)
        {
            p.Record.Keys = keys;
            p.T.Step(2);
            Assert.NotEqual(button.EnoughButtonObject!.ActiveSelf, button.NotEnoughButtonObject!.ActiveSelf);
            looks.Add(button.EnoughButtonObject.ActiveSelf);
        }

        Assert.Equal([false, false, true, true], looks);
    }

    [Fact]
    public void A_region_saved_open_shows_no_button_after_the_load_and_tells_no_area_to_update()
    {
        using var p = new AreaPlay();
        // The region is opened in the record only, with no tap, so what shows after the restart
        // comes from loading alone.
        p.Record.RegionsData![ThreeKeyRegion].Unlocked = true;
        p.Map.Data.SaveContinentData();
        p.T.Host.Settings.Save();
        p.T.Restart();

        var updates = 0;
        using var counting = new CompositeDisposable();
        // The callback runs before the regions are restored, so the counters are already listening
        // when that happens. Subscribing after the launch would miss the signals this test must
        // rule out.
        p.Launch(() =>
        {
            // Maps are built when first played; built now, their areas wait as they did when all were built at start-up.
            Assert.All(Managers.Resolve<MMeta>()!.AllContinents, c => c.BuildMap());
            var areas = p.T.Host.Scenes.FindAll<CArea>(includeInactive: true);
            // Without areas to listen to, a count of zero updates would pass and prove nothing.
            Assert.NotEmpty(areas);
            // No region has been restored from the record yet: they have not joined their system.
            Assert.All(p.T.Host.Scenes.FindAll<CRegion>(includeInactive: true), r => Assert.False(r.Unlocked.Value));
            foreach (var area in areas)
            {
                counting.Add(area.UpdateState.Subscribe(_ => updates++));
            }
        });

        var region = p.Region(ThreeKeyRegion);
        Assert.True(region.Unlocked.Value);
        Assert.False(region.UnlockButton!.SceneObject.ActiveSelf);
        Assert.Equal(0, updates);
        Assert.All(region.ChildCountries.SelectMany(c => c.ChildAreas), a => Assert.Equal(AreaState.CanUnlockForFree, a.State.Value));
    }
}
