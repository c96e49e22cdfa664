/*
 * Drives DebugOptions through a fake debug panel, finding each option by name and then reading,
 * writing, stepping or pressing it. Tests that call LaunchData check that an option reaches the
 * player data and managers, while those that make only a TestHost check what an option does when
 * its manager is absent. Table holds the expected layout and feeds both the check of each option
 * and the check of the whole panel, so a new option needs a row there, at its place in the panel.
 */
using Engine;
using Engine.Services.Debug;
using Halvern.AppManagers;
using Halvern.Tests.Game.State.PlayerData;

namespace Halvern.Tests.Game.Services.Device;

public sealed class DebugOptionsTests : PlayServicesTestBase
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test has a panel of its own
    /// and no written value carries over.
    /// </summary>
    private readonly FakeDebugPanel _panel = new();

    /// <summary>
    /// The options are added before a test calls LaunchData, so they have to look up their managers
    /// when used; a reference taken while they are being built would miss the launched data.
    /// </summary>
    public DebugOptionsTests() => _panel.AddOptions(new DebugOptions());

    /// <summary>
    /// The columns are name, category, order, label and step size. The sequence of the rows is
    /// tested as well, including the pairs that share an order number, 11 and 22 in the gameplay
    /// category.
    /// </summary>
    public static TheoryData<string, string, int, string, double> Table => new()
    {
        { "ResetPlayerData", "App Options", -1, "Reset player data (need to restart app after)", 0 },
        { "AdsEnabled", "App Options", 0, "Ads enabled", 0 },
        { "SaveGameButton", "App Options", 0, "Save game", 0 },
        { "ShowMediationDebugPanel", "Default", 50, "Show mediation debugger", 0 },
        { "CurrentKeys", "Gameplay Options", 11, "Current Keys", 1 },
        { "CurrentLevel", "Gameplay Options", 11, "Current Level", 1 },
        { "CurrentMoney", "Gameplay Options", 12, "Current Money", 0 },
        { "CurrentCrystals", "Gameplay Options", 16, "Current Crystals", 1 },
        { "CurrentSkipIts", "Gameplay Options", 17, "Current Skip Its", 1 },
        { "CurrentSlotTickets", "Gameplay Options", 18, "Current Slot Tickets", 1 },
        { "SetMaxMoney", "Gameplay Options", 21, "Give infinite money", 0 },
        { "ShowContinentButton", "Gameplay Options", 22, "Show continent button", 0 },
        { "UpgradeAllOpenCitiesToMax", "Gameplay Options", 22, "Upgrade All Opened Cities To Max", 0 },
        { "RenewDailyMissions", "Gameplay Options", 23, "Renew daily missions", 0 },
        { "RenewWeeklyMissions", "Gameplay Options", 24, "Renew weekly missions", 0 },
        { "SlotsForceTripleMatch", "Slots", 1, "Force 3 of a kind", 0 },
        { "SlotsForcedSymbol", "Slots", 2, "Forced symbol", 0 },
        { "ResetSlotsFreeAdSpins", "Slots", 3, "Reset free ad tickets", 0 },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_option_has_its_category_order_label_and_step(string name, string category, int order, string label, double increment)
    {
        var option = _panel.Find(name);

        Assert.NotNull(option);
        Assert.Equal((category, order, label, increment), (option.Category, option.Order, option.Label, option.Increment));
    }

    [Fact]
    public void The_panel_lists_exactly_the_options_in_category_and_order()
    {
        var listed = _panel.Categories.SelectMany(c => c.Options.Select(o => o.Name)).ToArray();

        // Comparing the full sequence catches an option that has no row in Table, which the row by
        // row test cannot notice.
        Assert.Equal(Table.Select(row => (string)row[0]), listed);
    }

    /// <summary>
    /// The limit applies to the rounded display: 99999.6 rounds to 100000 and stays whole. Above it
    /// five digits are kept, so 100001 is 10000.1 times ten and shows as 10000E+1, and 123456789 is
    /// 12345.6789 times ten thousand and shows as 12346E+4.
    /// </summary>
    [Theory]
    [InlineData(100000, "100000")]
    [InlineData(99999.6, "100000")]
    [InlineData(100001, "10000E+1")]
    [InlineData(123456789, "12346E+4")]
    [InlineData(0, "0")]
    public void Money_is_whole_up_to_a_hundred_thousand_and_in_exponent_form_above(double money, string shown)
    {
        // The text depends on the current culture, so it is pinned to keep the result the same on
        // every machine.
        using var culture = new CultureScope("en-US");
        LaunchData();
        Data.CCData.Money = money;

        Assert.Equal(shown, _panel.Find("CurrentMoney")!.Read());
    }

    /// <summary>
    /// The first two rows are the same amount in two notations. The rest become zero for different
    /// reasons: a negative amount, words, empty text, and 1e400, which lies beyond the largest
    /// double of about 1.8e308.
    /// </summary>
    [Theory]
    [InlineData("en-US", "1234.5", 1234.5)]
    [InlineData("de-DE", "1.234,5", 1234.5)]
    [InlineData("en-US", "-50", 0)]
    [InlineData("en-US", "lots", 0)]
    [InlineData("en-US", "", 0)]
    [InlineData("en-US", "1e400", 0)]
    public void Typed_money_is_read_in_the_devices_format_and_anything_else_is_zero(string cultureName, string text, double money)
    {
        using var culture = new CultureScope(cultureName);
        LaunchData();
        // Starting from 777 shows that rejected text overwrites the money with zero and does not
        // leave the old amount.
        Data.CCData.Money = 777;

        _panel.Find("CurrentMoney")!.Write(text);

        Assert.Equal(money, Data.CCData.Money);
    }

    [Fact]
    public void Values_read_and_write_the_player_data_and_step_by_one()
    {
        LaunchData();
        Data.CCData.Level = 4;

        _panel.Find("CurrentLevel")!.Step(1);
        _panel.Find("CurrentKeys")!.Write(7);
        _panel.Find("CurrentCrystals")!.Write(12);
        // The expected result is -1, so stepping down is not stopped at zero.
        _panel.Find("CurrentSkipIts")!.Step(-1);
        _panel.Find("CurrentSlotTickets")!.Write(33);

        Assert.Equal((5, 7), (Data.CCData.Level, Data.CCData.Keys));
        Assert.Equal((12, -1, 33), (Data.Crystals.Value, Data.SkipIts.Value, Data.SlotTickets.Value));
        Assert.Equal(5, _panel.Find("CurrentLevel")!.Read());
    }

    [Fact]
    public void Infinite_money_gives_half_the_largest_double_99_keys_and_9999_crystals()
    {
        LaunchData();

        _panel.Press("SetMaxMoney");

        // The largest double is about 1.798e308 and half of it is about 8.988e307. The comparison
        // is exact, without a tolerance.
        Assert.Equal(8.988465674311579e307, Data.CCData.Money);
        Assert.Equal(99, Data.CCData.Keys);
        Assert.Equal(9999, Data.Crystals.Value);
    }

    [Fact]
    public void Upgrading_the_opened_cities_leaves_the_unconnected_ones_alone()
    {
        LaunchData();
        // Sorting by UniqueID gives the cities fixed positions, so the expected array can be read
        // by index.
        var cities = Continent.CitiesById.Values.OrderBy(c => c.UniqueID).ToArray();
        cities[0].Grade.Value = 2;
        cities[1].Grade.Value = 0;
        cities[2].Grade.Value = 1;

        _panel.Press("UpgradeAllOpenCitiesToMax");

        var max = Core.MaxCityLevel;
        // Grade 0 means not connected. The cities at grades 2 and 1 both jump to the maximum,
        // while the second city and the three left untouched stay at 0.
        Assert.Equal([max, 0, max, 0, 0, 0], cities.Select(c => c.Grade.Value));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Ads_cannot_be_switched_on_under_no_ads_or_the_developer_switch(bool noAds, bool disableAds)
    {
        // The developer switch is set in the callback given to LaunchData, whereas the purchase is
        // player data and can only be set once that data exists.
        LaunchData(_ => Dev.DisableAds = disableAds);
        Data.NoAdsPurchased.Value = noAds;
        var option = _panel.Find("AdsEnabled")!;

        option.Write(true);

        // The write is not refused with an exception; the option simply still reads false
        // afterwards.
        Assert.Equal(false, option.Read());
    }

    [Fact]
    public void The_free_ad_spins_are_fully_available_again()
    {
        LaunchData();
        Data.SlotsFreeSpinsResetDate.Value = new DateTime(2026, 5, 4, 9, 0, 0);
        Data.SlotsFreeSpinsClaimsLeft.Value = 2;

        _panel.Press("ResetSlotsFreeAdSpins");

        // Availability is restored by clearing both values, the date to DateTime.MinValue and the
        // count to 0, and not by filling the count up to a maximum.
        Assert.Equal(DateTime.MinValue, Data.SlotsFreeSpinsResetDate.Value);
        Assert.Equal(0, Data.SlotsFreeSpinsClaimsLeft.Value);
    }

    [Fact]
    public void Show_continent_button_sets_999_levels_gained()
    {
        LaunchData();

        _panel.Press("ShowContinentButton");

        Assert.Equal(999, Data.TotalLevelsGained.Value);
        // This ties the option's fixed 999 to the configured threshold: if the threshold is raised
        // above 1000, the option no longer brings up the button and this line fails.
        Assert.True(Data.TotalLevelsGained.Value + 1 >= Core.GlobalLevelToShowContinentsButton);
    }

    [Fact]
    public void The_mediation_debugger_is_asked_of_the_ad_service()
    {
        LaunchData();

        _panel.Press("ShowMediationDebugPanel");

        Assert.Equal(1, Services.AdMediation.DebuggerRequests);
    }

    [Fact]
    public void Resetting_the_player_data_quits_and_holds_back_the_exit_save()
    {
        LaunchData();
        Data.CCData.Money = 5000;
        // The save puts a continent key into the settings first, so that its absence after the
        // reset means something.
        Data.SaveContinentData();
        Data.Crystals.Value = 70;

        _panel.Press("ResetPlayerData");

        Assert.True(Game.Host.QuitRequested);
        Assert.False(Game.Settings.HasKey(MData.ContinentKey(Continent.UniqueID)));
        Assert.False(Game.Settings.HasKey(MData.IS_NOT_FIRST_LAUNCH_KEY));
        Assert.False(Game.Settings.HasKey("Crystals"));

        // The keys are looked for again after another launch, so a save that wrote the old data
        // back in between would be caught.
        Launch();
        Assert.False(Game.Settings.HasKey(MData.ContinentKey(Continent.UniqueID)));
        Assert.False(Game.Settings.HasKey(MData.IS_NOT_FIRST_LAUNCH_KEY));
    }

    [Theory]
    [InlineData("CurrentLevel", 3, 0)]
    [InlineData("CurrentKeys", 3, 0)]
    [InlineData("CurrentCrystals", 3, 0)]
    [InlineData("CurrentSkipIts", 3, 0)]
    [InlineData("CurrentSlotTickets", 3, 0)]
    [InlineData("CurrentMoney", "3", "0")]
    [InlineData("AdsEnabled", true, false)]
    [InlineData("SlotsForceTripleMatch", true, false)]
    [InlineData("SlotsForcedSymbol", "Crystals", "Coins")]
    public void Without_their_manager_values_read_their_default_and_ignore_writes(string name, object written, object read)
    {
        // A bare host with no managers started is the whole setup; the options must cope without
        // raising or logging an error.
        using var host = new TestHost();
        var option = _panel.Find(name)!;

        option.Write(written);

        // The values are compared as text because Read returns each option's own type, while the
        // attribute rows can state a symbol only by its name, such as Coins.
        Assert.Equal(read.ToString(), option.Read()!.ToString());
        Assert.Empty(host.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData("SaveGameButton", "[DebugOptions] Save game: the games services are not available")]
    public void An_action_without_its_manager_says_so_and_changes_nothing(string name, string error)
    {
        using var host = new TestHost();

        _panel.Press(name);

        // Unlike the values above, which ignore writes in silence, a pressed action has to report
        // exactly one error.
        Assert.Equal([error], host.Messages(LogLevel.Error));
    }
}
