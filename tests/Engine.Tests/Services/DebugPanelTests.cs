/*
 * Checks how a debug panel turns the members of a plain object into options that can be read,
 * written, stepped and pressed. Four tests register the nested Options class with a FakeDebugPanel
 * and then look at the panel and at the object behind it; the last one drives a DesktopDebugPanel
 * through key input. Logged failures and key presses are checked after _host has been stepped.
 */
using Engine.Input;
using Engine.Services.Debug;

namespace Engine.Tests.Services;

public sealed class DebugPanelTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Options_are_grouped_by_category_ordered_by_sort_key_and_labelled()
    {
        var panel = new FakeDebugPanel();
        panel.AddOptions(new Options());

        // Broken and Resets carry no attribute and so fall into "Default". That category comes
        // second although its members are declared last, which shows that categories are sorted by
        // name.
        Assert.Equal(new[] { "App Options", "Default", "Gameplay Options" }, panel.Categories.Select(c => c.Name));
        // ResetPlayerData has order -1 and AdsEnabled order 0, so the action comes first despite
        // its later declaration.
        Assert.Equal(new[] { "ResetPlayerData", "AdsEnabled" }, panel.Categories[0].Options.Select(o => o.Name));
        Assert.Equal("Ads enabled", panel.Find("AdsEnabled")!.Label);
        // CurrentLevel sets no label, so its label is made from the member name, split before the
        // capital.
        Assert.Equal("Current Level", panel.Find("CurrentLevel")!.Label);
        Assert.Equal(DebugOptionKind.Action, panel.Find("Broken")!.Kind);
        Assert.Null(panel.Find("Hidden"));
        Assert.Null(panel.Find("Complex"));
    }

    [Fact]
    public void Values_are_read_written_from_text_and_stepped_by_their_increment()
    {
        var options = new Options();
        var panel = new FakeDebugPanel();
        panel.AddOptions(options);
        var level = panel.Find("CurrentLevel")!;

        level.Write("12");
        level.Step(3);
        level.Step(-1);
        panel.Find("Symbol")!.Write("Crystals");
        panel.Find("AdsEnabled")!.Write(true);

        // With an increment of 1 the steps give 12 + 3 - 1 = 14.
        Assert.Equal(14, level.Read());
        Assert.Equal(1, level.Increment);
        Assert.Equal(Symbol.Crystals, options.Symbol);
        Assert.True(options.AdsEnabled);
    }

    [Fact]
    public void A_value_that_does_not_fit_is_refused_and_a_failing_action_is_logged()
    {
        var options = new Options { CurrentLevel = 5 };
        var panel = new FakeDebugPanel();
        panel.AddOptions(options);

        panel.Find("CurrentLevel")!.Write("lots");
        // Press tells whether an action of that name was started, not whether it succeeded: Broken
        // returns true and its failure shows up in the log, while CurrentLevel is a value and
        // returns false.
        Assert.True(panel.Press("Broken"));
        Assert.True(panel.Press("ResetPlayerData"));
        Assert.False(panel.Press("CurrentLevel"));
        _host.Step();

        Assert.Equal(5, options.CurrentLevel);
        Assert.Equal(1, options.Resets);
        Assert.True(_host.Logs.Contains("[DebugPanel] \"lots\" is not a value of CurrentLevel", LogLevel.Warning));
        Assert.True(_host.Logs.Contains("[DebugPanel] Broken failed: out of order", LogLevel.Error));
    }

    [Fact]
    public void Removing_an_options_object_takes_its_options_away()
    {
        var options = new Options();
        var panel = new FakeDebugPanel();
        panel.AddOptions(options);
        panel.AddOptions(options);
        var count = panel.Categories.Sum(c => c.Options.Count);

        panel.RemoveOptions(options);

        // Six options remain after adding the same object twice: AdsEnabled, CurrentLevel, Symbol,
        // Resets, ResetPlayerData and Broken. A second registration must not double them.
        Assert.Equal(6, count);
        Assert.Empty(panel.Categories);
    }

    [Fact]
    public void On_the_desktop_F1_shows_and_hides_the_panel()
    {
        var panel = new DesktopDebugPanel(_host.Host);

        _host.Host.Input.Key(Keys.F1);
        _host.Step();
        Assert.True(panel.IsVisible);
        // A frame without a new key press must leave the panel open, so one press toggles it once.
        _host.Step();
        Assert.True(panel.IsVisible);
        _host.Host.Input.Key(Keys.F1);
        _host.Step();
        Assert.False(panel.IsVisible);
    }

    private enum Symbol
    {
        Coins,
        Crystals,
    }

    private sealed class Options
    {
        [DebugOption(Category = "App Options", Order = 0, Label = "Ads enabled")]
        public bool AdsEnabled { get; set; }

        [DebugOption(Category = "Gameplay Options", Order = 11, Increment = 1)]
        public int CurrentLevel { get; set; }

        [DebugOption(Category = "Gameplay Options", Order = 2)]
        public Symbol Symbol { get; set; }

        public int Resets { get; private set; }

        public List<int> Complex { get; } = new();

        internal int Hidden { get; set; }

        [DebugOption(Category = "App Options", Order = -1, Label = "Reset player data")]
        public void ResetPlayerData() => Resets++;

        public async Task Broken()
        {
            // Being async, the method reports its exception through the returned task and not from
            // the call, so the panel has to observe that task to log it.
            await Task.Yield();
            throw new InvalidOperationException("out of order");
        }
    }
}
