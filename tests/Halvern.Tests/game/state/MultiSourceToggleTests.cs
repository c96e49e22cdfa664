/*
 * Checks a switch that is on while at least one source holds it on. Sources are either components
 * or texts, kept in two separate collections that together decide one state. That state can be
 * read directly, through a conversion to bool, or as a reactive value whose emissions the tests
 * collect in order.
 */
using Engine.Scenes;
using Halvern.Utilities;
using R3;

namespace Halvern.Tests.Game.State;

public sealed class MultiSourceToggleTests
{
    [Fact]
    public void AComponentCountsOnceAndTheSwitchFollowsIt()
    {
        using var host = new TestHost();
        var source = new SceneObject("Offers").AddComponent<Holder>();
        var toggle = new MultiSourceToggle();

        toggle.ToggleOnFor(source);
        // A repeated call for the same source adds nothing, so the single switch-off below is
        // enough to turn it off.
        toggle.ToggleOnFor(source);
        Assert.True(toggle.IsActive);
        Assert.True(toggle.GetToggleValueFor(source));
        Assert.True(toggle);

        toggle.ToggleOffFor(source);
        Assert.False(toggle.IsActive);
        Assert.False(toggle.GetToggleValueFor(source));
        Assert.False(toggle);
    }

    [Fact]
    public void TheReactiveValueChangesOnlyWhenTheLastSourceLetsGo()
    {
        using var host = new TestHost();
        var source = new SceneObject("Booster").AddComponent<Holder>();
        var toggle = new MultiSourceToggle();
        var seen = new List<bool>();
        // Subscribing delivers the current value at once, which accounts for the leading false.
        // The first source then emits true, the second emits nothing, releasing the first emits
        // nothing because the text still holds the switch, and releasing the text emits false.
        using var subscription = toggle.IsActiveRx.Subscribe(v => seen.Add(v));

        toggle.SetToggleValueFor(source, true);
        toggle.SetToggleValueFor("speed_booster", true);
        toggle.SetToggleValueFor(source, false);
        Assert.True(toggle.IsActive);
        toggle.SetToggleValueFor("speed_booster", false);

        Assert.Equal([false, true, false], seen);
    }

    [Fact]
    public void ResetWithThreeSourcesReportsOffOnce()
    {
        using var host = new TestHost();
        var toggle = new MultiSourceToggle();
        toggle.ToggleOnFor(new SceneObject("A").AddComponent<Holder>());
        toggle.ToggleOnFor("b");
        toggle.ToggleOnFor("c");
        // The subscription starts with three sources active, so the first value seen is true.
        // Clearing them must not emit once per source.
        var seen = new List<bool>();
        using var subscription = toggle.IsActiveRx.Subscribe(v => seen.Add(v));

        toggle.Reset();

        Assert.Equal([true, false], seen);
        Assert.Empty(toggle.ActiveSources);
        Assert.Empty(toggle.ActiveStringSources);
    }

    [Fact]
    public void EmptyTextsMissingAndDestroyedComponentsAreIgnored()
    {
        using var host = new TestHost();
        var destroyed = new SceneObject("Gone").AddComponent<Holder>();
        destroyed.SceneObject.Destroy();
        // The step lets the destruction take effect. The variable still holds a reference, so a
        // plain null check would not recognise this component as gone.
        host.Step();
        var toggle = new MultiSourceToggle();

        toggle.ToggleOnFor(string.Empty);
        toggle.ToggleOnFor((string?)null);
        toggle.ToggleOnFor((Component?)null);
        toggle.ToggleOnFor(destroyed);

        Assert.False(toggle.IsActive);
        Assert.Empty(toggle.ActiveSources);
        Assert.Empty(toggle.ActiveStringSources);
        // The conversion to bool accepts a null toggle and gives false instead of throwing.
        Assert.False((MultiSourceToggle?)null);
    }

    [Fact]
    public void LoggingListsEverySource()
    {
        using var host = new TestHost();
        var toggle = new MultiSourceToggle();
        toggle.ToggleOnFor(new SceneObject("Offers").AddComponent<Holder>());
        toggle.ToggleOnFor("ad_offer");

        toggle.LogCurrentSources();

        var lines = host.Logs.Entries.Select(e => e.Message).ToArray();
        // The total counts both kinds of source, while each kind is numbered from zero.
        Assert.Equal(
            [
                "Active sources for MultiSourceToggle: 2 | IsActive: True",
                "\t[0]: Offers => " + typeof(Holder).FullName,
                "\t[String 0]: ad_offer",
                new string('-', 51),
            ],
            lines);
    }

    private sealed class Holder : Behaviour
    {
    }
}
