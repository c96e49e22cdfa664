using Halvern.Components;
using R3;

namespace Halvern.Tests.Game.World.Areas;

public sealed class RegionTests
{
    /// <summary>The region of the start continent that costs three keys; its areas are 26 and 27.</summary>
    private const int ThreeKeyRegion = 5;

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
        Assert.Equal(opens ? 1 : 0, p.Achievements.RegionsUnlocked);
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
    public void A_region_saved_open_shows_no_button_after_the_load()
    {
        using var p = new AreaPlay();
        p.Record.RegionsData![ThreeKeyRegion].Unlocked = true;
        p.Map.Data.SaveContinentData();
        p.T.Host.Settings.Save();
        p.T.Restart();

        p.Launch();

        var region = p.Region(ThreeKeyRegion);
        Assert.True(region.Unlocked.Value);
        Assert.False(region.UnlockButton!.SceneObject.ActiveSelf);
        Assert.All(region.ChildCountries.SelectMany(c => c.ChildAreas), a => Assert.Equal(AreaState.CanUnlockForFree, a.State.Value));
    }
}
