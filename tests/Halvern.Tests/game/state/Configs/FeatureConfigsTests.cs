/*
 * Checks the small pieces of logic carried by the feature configurations: slot payouts, daily
 * rewards, the merge total, race rewards and names, choice events and developer switches. Most
 * tests fill a configuration by hand and call it directly. The race-name and choice-event tests
 * edit a copy of the configuration folder and then load it, so the edits must come before each
 * Load.
 */
using Halvern.Configs;

namespace Halvern.Tests.Game.State.Configs;

public sealed class FeatureConfigsTests
{
    /// <summary>
    /// The gifts are told apart by reference, which is how Assert.Same shows that the triple reward
    /// was picked and not another MoneyGift.
    /// </summary>
    private static readonly MoneyGift Coins3 = new();
    private static readonly MoneyGift Coins2 = new();
    private static readonly MoneyGift Coins1 = new();
    private static readonly CrystalsGift Crystal1 = new();

    /// <summary>
    /// Coins pay for one, two or three, crystals only for a single one and tickets for nothing,
    /// which gives the tests both paying and empty counts.
    /// </summary>
    private static SlotsConfig Slots() => new()
    {
        Symbols =
        [
            new SlotSymbolData { Type = SlotSymbolType.Coins, OneSymbolReward = Coins1, TwoSymbolsReward = Coins2, TripleReward = Coins3 },
            new SlotSymbolData { Type = SlotSymbolType.Crystals, OneSymbolReward = Crystal1 },
            new SlotSymbolData { Type = SlotSymbolType.Tickets },
        ],
    };

    /// <summary>
    /// Coins also have gifts for one and two, yet three of them must not be reported as a pair or a
    /// single as well.
    /// </summary>
    [Fact]
    public void ATripleIsOneCombinationOfThree()
    {
        var combinations = new List<SlotCombination>();
        Slots().FillCombinations([SlotSymbolType.Coins, SlotSymbolType.Coins, SlotSymbolType.Coins], combinations);

        var only = Assert.Single(combinations);
        Assert.Equal((SlotSymbolType.Coins, 3), (only.Symbol, only.SymbolsCount));
        Assert.Same(Coins3, only.Reward);
    }

    [Fact]
    public void CombinationsComeByDescendingCountThenInSymbolOrder()
    {
        // The list starts with a stale entry, so the exact comparison below also proves that
        // FillCombinations empties it first.
        var combinations = new List<SlotCombination> { default };
        Slots().FillCombinations([SlotSymbolType.Coins, SlotSymbolType.Crystals, SlotSymbolType.Coins], combinations);

        Assert.Equal(
            [(SlotSymbolType.Coins, 2), (SlotSymbolType.Crystals, 1)],
            combinations.Select(c => (c.Symbol, c.SymbolsCount)));
    }

    /// <summary>
    /// Three tickets are a triple without a gift, while the lone crystal in the second spin is
    /// enough to pay. The last spin has symbols missing from the configuration, which must count as
    /// no gift and not throw.
    /// </summary>
    [Theory]
    [InlineData(new[] { SlotSymbolType.Tickets, SlotSymbolType.Tickets, SlotSymbolType.Tickets }, false)]
    [InlineData(new[] { SlotSymbolType.Tickets, SlotSymbolType.Crystals, SlotSymbolType.Tickets }, true)]
    [InlineData(new[] { SlotSymbolType.MediumChest, SlotSymbolType.Tickets, SlotSymbolType.SpeedBooster }, false)]
    public void ASpinPaysWhenASymbolHasAGiftForItsCount(SlotSymbolType[] spin, bool pays) =>
        Assert.Equal(pays, Slots().HasAnyCombination(spin));

    [Fact]
    public void SymbolLookups()
    {
        var slots = Slots();
        var coins = slots.GetSymbolData(SlotSymbolType.Coins)!;

        Assert.Null(slots.GetSymbolData(SlotSymbolType.MediumChest));
        Assert.Equal(2, SlotsConfig.CountSymbol([SlotSymbolType.Coins, SlotSymbolType.Tickets, SlotSymbolType.Coins], SlotSymbolType.Coins));
        // A count above three has no reward, and a count of 0 falls back to the full icon
        // rectangle.
        Assert.Null(coins.GetReward(4));
        Assert.Equal(SlotSymbolData.FullIconContentRect, coins.GetRewardIconContentRect(0));
    }

    /// <summary>
    /// Five days are filled up to seven and nine are cut down to seven. The names are rewritten
    /// from \"x0\" to \"Day 1\" and so on, while the first day stays the same object, so its
    /// rewards are not lost.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(9)]
    public void DailyRewardValidationKeepsSevenNamedDays(int count)
    {
        var daily = new DailyRewardsConfig { DefaultRewards = [.. Enumerable.Range(0, count).Select(i => new DailyRewardSet { Name = "x" + i })] };
        var first = daily.DefaultRewards[0];

        daily.Validate();

        Assert.Equal(Enumerable.Range(1, 7).Select(i => $"Day {i}"), daily.DefaultRewards.Select(d => d.Name));
        Assert.Same(first, daily.DefaultRewards[0]);
    }

    /// <summary>
    /// The total is not a fixed multiple of the purchases per level: 49 is 7 * 7 and 63 is 9 * 7,
    /// but 60 is 10 * 6. It is read after Validate has seen the new settings.
    /// </summary>
    [Theory]
    [InlineData(7, 10, 49)]
    [InlineData(9, 10, 63)]
    [InlineData(10, 10, 60)]
    public void SpawnsTotalCountFollowsTheMergeLadder(int spawnsPerLevel, int maxLevel, int expected)
    {
        var merge = new CarsMergeMetaConfig { CarSpawnsForLevelUp = spawnsPerLevel, MaxCarLevel = maxLevel };
        merge.Validate();
        Assert.Equal(expected, merge.SpawnsTotalCount);
    }

    [Fact]
    public void RaceRewardsByPlaceAndTheCoreReset()
    {
        // Each value differs from the one the reset gives, so the comparison at the end shows that
        // all five were overwritten.
        var race = new RaceEventConfig { RaceDuration = 60, FirstEventMinLevel = 2, ShowEventNumberOfTimes = 9, BetweenEventsMinTimeInterval = 1, ActivationPendingDuration = 1 };

        // Places count from 0, so 2 is the third place, and anything outside 0 to 2 throws.
        Assert.Same(race.ThirdPlaceRewards, race.GetPlaceRewardsList(2));
        Assert.Same(race.FirstPlaceRewards, race.GetPlaceRewardsList(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => race.GetPlaceRewardsList(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => race.GetPlaceRewardsList(-1));

        race.ResetCoreParameters();
        Assert.Equal((3600, 8, 1, 604800, 86400), (race.RaceDuration, race.FirstEventMinLevel, race.ShowEventNumberOfTimes, race.BetweenEventsMinTimeInterval, race.ActivationPendingDuration));
    }

    [Fact]
    public void RaceNamesComeFromTheNamesFileOrAnError()
    {
        using var host = new TestHost();
        using var folder = new ConfigFolderCopy();
        folder.Write("texts/race_bot_names.json", "[\"Ana\", \"Bo\"]");
        var race = ConfigLibrary.Load(folder.Path).Get<RaceEventConfig>();

        race.FillNamesFromJsonFile(folder.Path);
        Assert.Equal(["Ana", "Bo"], race.PossibleNames);
        Assert.Equal(4, race.BotsCount);

        folder.Set("RaceEventConfig.json", "_namesListJsonFile", "\"\"");
        var unassigned = ConfigLibrary.Load(folder.Path).Get<RaceEventConfig>();
        // Copied to a list first, so that a change made in place by FillNamesFromJsonFile would
        // show up in the comparison.
        var before = unassigned.PossibleNames.ToList();
        unassigned.FillNamesFromJsonFile(folder.Path);
        Assert.Equal(before, unassigned.PossibleNames);
        Assert.True(host.Logs.Contains("Names list JSON file is not assigned!"));
    }

    [Fact]
    public void AChoiceEventJoinsACauseAndATask()
    {
        using var host = new TestHost();
        using var folder = new ConfigFolderCopy();
        // With a single sprite, cause and task the event can come out only one way, however
        // GetEventData picks. The text is the cause, a space, the task text and a colon.
        folder.Set("ChoiceEventsConfig.json", "_eventSprites", "[\"event_storm\"]");
        folder.Set("ChoiceEventsConfig.json", "_causeTexts", "[\"A storm is rolling in!\"]");
        folder.Set("ChoiceEventsConfig.json", "_tasks", "[{\"TaskText\": \"What now\", \"RewardedAnswer\": \"a\", \"InterstitialAnswer1\": \"b\", \"InterstitialAnswer2\": \"c\"}]");
        var events = ConfigLibrary.Load(folder.Path).Get<ChoiceEventsConfig>();

        var data = events.GetEventData();

        Assert.Equal("event_storm", data.EventSprite);
        Assert.Equal("A storm is rolling in! What now:", data.EventText);
        Assert.Equal(["a", "b", "c"], data.Answers);

        folder.Set("ChoiceEventsConfig.json", "_tasks", "[]");
        var empty = ConfigLibrary.Load(folder.Path).Get<ChoiceEventsConfig>();
        Assert.Throws<InvalidOperationException>(empty.GetEventData);
    }

    [Fact]
    public void DeveloperSetUps()
    {
        // DisableRemoteConfig is switched on beforehand because the developer setup must leave it
        // as it was; only the release setup clears it.
        var dev = new DevConfig { DisableRemoteConfig = true };

        dev.SetDefaultDeveloperSetup();
        Assert.True(dev.EnableDevPanel && dev.IgnoreCloudSaveOnLoad && dev.DisableAds && dev.SkipAllOffers && dev.SkipTutorial && dev.GiveHeadStart && dev.OpenEuropeFromStart);
        Assert.True(dev.DisableRemoteConfig);
        Assert.False(dev.OpenAllCountry || dev.UpgradeCarsToMax || dev.ForceDebugLogEnable);

        dev.SetReleaseSetup();
        // Reflection takes in public fields added later as well. The cast expects each of them to
        // be a bool, so a field of another type would fail here.
        Assert.All(typeof(DevConfig).GetFields(), f => Assert.False((bool)f.GetValue(dev)!));
        Assert.True(new RewardData { UseRandom = false }.NotRandom);
    }
}
