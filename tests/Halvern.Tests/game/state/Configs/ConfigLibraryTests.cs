/*
 * Checks how ConfigLibrary reads a configuration folder: defaults, short forms, lookups and the
 * errors that stop start-up. Tests that need altered input make a ConfigFolderCopy, change one or
 * more files and load from its path; the others use the authored assets directly. A bad file is
 * expected to raise ConfigLoadException, whose File is the path relative to the folder and whose
 * message gives the reason.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Halvern.Configs;

namespace Halvern.Tests.Game.State.Configs;

public sealed class ConfigLibraryTests
{
    [Fact]
    public void AMissingFieldKeepsItsConstructorDefault()
    {
        using var folder = new ConfigFolderCopy();
        // Write replaces the whole file, leaving StartMoney as the only field. Set would keep the
        // other authored values and hide the defaults checked below.
        folder.Write("CoreConfig.json", "{\"StartMoney\": 500}");

        var core = ConfigLibrary.Load(folder.Path).Get<CoreConfig>();

        Assert.Equal(500, core.StartMoney);
        Assert.Equal(2f, core.CostExponent);
        Assert.Equal([0, 10, 20, 30, 50, 100], core.StateLevelIncomeBonus);
        Assert.Equal(new Vector2(0.5f, 2f), core.PlaneCurvesMinMaxRadius);
        Assert.Equal([1500], core.LevelExpEarlyGameBoost);
    }

    /// <summary>
    /// Each row changes one property of an otherwise valid folder and gives a fragment of the
    /// expected message. The early rows cover unknown names, wrong types, malformed short forms and
    /// references to a missing or wrongly typed asset; the later ones cover numeric ranges. The row
    /// with PointsPerLevel at 1500 compares two fields and relies on the authored
    /// LevelExpEarlyGameBoost starting at 1500: the first level would need 1500 - 1500 = 0
    /// experience. Changing that authored value means changing this row.
    /// </summary>
    [Theory]
    [InlineData("CoreConfig.json", "CostExponnent", "2", "CostExponnent")]
    [InlineData("CoreConfig.json", "StartMoney", "\"lots\"", "StartMoney")]
    [InlineData("CoreConfig.json", "MinMaxCarDelay", "[1, 2, 3]", "two-float pair")]
    [InlineData("CoreConfig.json", "EarlyGameBoostCurve", "{\"Keys\": [[0, 1, 0]]}", "curve key")]
    [InlineData("CoreConfig.json", "EarlyGameBoostCurve", "{\"Keys\": [], \"Wrap\": \"Loop\"}", "Wrap")]
    [InlineData("CoreConfig.json", "SpeedBoosterAdOffer", "{\"Type\": \"Pizza\"}", "Type")]
    [InlineData("AdsConfig.json", "BannerPosition", "\"Sideways\"", "BannerPosition")]
    [InlineData("CashShopConfig.json", "StarterPackMoney", "\"money_galore\"", "There is no MoneyGift named 'money_galore'")]
    [InlineData("CashShopConfig.json", "StarterPackMoney", "\"crystals_5\"", "'crystals_5' is a CrystalsGift, not a MoneyGift")]
    [InlineData("color_schemes/scheme_default.json", "WaterColor", "\"#12\"", "is not a colour")]
    [InlineData("gifts/money_s.json", "kind", "\"GoldGift\"", "GoldGift")]
    [InlineData("chests/case_mini.json", "CardsCountRange", "[1.5, 2]", "whole numbers")]
    [InlineData("CoreConfig.json", "CostExponent", "-5", "cannot be loaded: CostExponent is -5; it must be at least 1.")]
    [InlineData("CoreConfig.json", "PointsPerLevel", "0", "cannot be loaded: PointsPerLevel is 0; it must be at least 1.")]
    [InlineData("CoreConfig.json", "PointsPerLevel", "-1850", "cannot be loaded: PointsPerLevel is -1850; it must be at least 1.")]
    [InlineData("CoreConfig.json", "PointsPerLevel", "1500", "cannot be loaded: PointsPerLevel is 1500; it must be more than LevelExpEarlyGameBoost[0] (1500), or the first level needs no experience.")]
    [InlineData("CoreConfig.json", "LevelExpEarlyGameBoost", "[]", "cannot be loaded: LevelExpEarlyGameBoost holds no value; it takes one.")]
    [InlineData("CoreConfig.json", "CostToUpgradeCity", "-75", "cannot be loaded: CostToUpgradeCity is -75; it must be at least 0.")]
    [InlineData("CoreConfig.json", "InterstitialAdsInterval", "0", "cannot be loaded: InterstitialAdsInterval is 0; it must be more than 0.")]
    [InlineData("CoreConfig.json", "MinMaxCarDelay", "[1, -2]", "cannot be loaded: MinMaxCarDelay.y is -2; it must be at least 0.")]
    [InlineData("CoreConfig.json", "StateUnlockTimerDurationFixedOnLevels", "[10, -30]", "cannot be loaded: StateUnlockTimerDurationFixedOnLevels[1] is -30; it must be at least 0.")]
    [InlineData("CoreConfig.json", "ExpNeededIncreases", "[{\"SinceLevel\": 3, \"Multiplier\": -1.5}]", "cannot be loaded: ExpNeededIncreases[0].Multiplier is -1.5; it must be at least 0.")]
    [InlineData("CoreConfig.json", "MaxExperienceAfterIncomeApply", "1.5", "cannot be loaded: MaxExperienceAfterIncomeApply is 1.5; it must be from 0 to 1.")]
    [InlineData("CoreConfig.json", "SpeedBoosterAdOffer", "{\"Duration\": -20, \"ShowInterval\": 180}", "cannot be loaded: SpeedBoosterAdOffer.Duration is -20; it must be at least 0.")]
    [InlineData("RaceEventConfig.json", "RaceDuration", "-3600", "cannot be loaded: RaceDuration is -3600; it must be more than 0.")]
    [InlineData("ChainOfferConfig.json", "OfferDuration", "0", "cannot be loaded: OfferDuration is 0; it must be more than 0.")]
    [InlineData("GachaConfig.json", "ClosedItemBaseDropChance", "2", "cannot be loaded: ClosedItemBaseDropChance is 2; it must be from 0 to 1.")]
    [InlineData("SlotsConfig.json", "TicketsPerSpin", "-1", "cannot be loaded: TicketsPerSpin is -1; it must be at least 0.")]
    public void ABadValueIsAStartUpErrorNamingTheFile(string file, string property, string json, string reason)
    {
        using var folder = new ConfigFolderCopy();
        folder.Set(file, property, json);

        var error = Assert.Throws<ConfigLoadException>(() => ConfigLibrary.Load(folder.Path));

        // The name keeps its subfolder and forward slash, as in "gifts/money_s.json", exactly as
        // the test passed it.
        Assert.Equal(file, error.File);
        Assert.StartsWith($"Configuration asset '{file}' cannot be loaded: ", error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void EveryAssetsConstructorDefaultsAreInTheirRanges()
    {
        // A field missing from a file keeps its constructor default, so a default outside its
        // range would make a file fail over something it does not contain. Abstract types are
        // skipped because they cannot be created.
        foreach (var type in ConfigLibrary.TopLevelTypes.Concat(ConfigLibrary.NamedFolders.Select(f => f.Type)).Where(t => !t.IsAbstract))
        {
            var asset = (ConfigAsset)Activator.CreateInstance(type)!;
            // Both checks return null when they find nothing. The range check comes first, and the
            // rules across fields are asked only if it passes and the type implements
            // IConfigRules.
            Assert.Null(ConfigRanges.FirstProblem(asset) ?? (asset as IConfigRules)?.FirstProblem());
        }
    }

    /// <summary>
    /// Four ways to be unreadable: text that breaks off, an empty file, a bare null instead of an
    /// object, and a property given twice. Only the file name is checked, since the wording depends
    /// on the cause.
    /// </summary>
    [Theory]
    [InlineData("gifts/money_s.json", "{\"kind\": \"MoneyGift\", \"_rawAmount\": ")]
    [InlineData("DevConfig.json", "")]
    [InlineData("DevConfig.json", "null")]
    [InlineData("SlotsConfig.json", "{\"TicketsPerSpin\": 1, \"TicketsPerSpin\": 2}")]
    public void AnUnreadableFileIsAStartUpErrorNamingTheFile(string file, string text)
    {
        using var folder = new ConfigFolderCopy();
        folder.Write(file, text);

        var error = Assert.Throws<ConfigLoadException>(() => ConfigLibrary.Load(folder.Path));

        Assert.Equal(file, error.File);
    }

    [Fact]
    public void AMissingOrStrayTopLevelFileIsAStartUpError()
    {
        using var folder = new ConfigFolderCopy();
        folder.Delete("SlotsConfig.json");
        var missing = Assert.Throws<ConfigLoadException>(() => ConfigLibrary.Load(folder.Path));
        Assert.Equal("Configuration asset 'SlotsConfig.json' cannot be loaded: the file is missing.", missing.Message);

        // Puts the deleted file back before the second half, so that the stray file is the only
        // problem left. An empty object is enough, because every field then takes its default.
        folder.Write("SlotsConfig.json", "{}");
        // The misspelling is deliberate. The real CoreConfig.json is still there, so the error is
        // about an unknown file, not a missing one.
        folder.Write("CoreConifg.json", "{}");
        var stray = Assert.Throws<ConfigLoadException>(() => ConfigLibrary.Load(folder.Path));
        Assert.Equal("Configuration asset 'CoreConifg.json' cannot be loaded: no asset of the game has this name.", stray.Message);
    }

    [Fact]
    public void ValuesMayBeWrittenInTheirShortForms()
    {
        using var folder = new ConfigFolderCopy();
        // Three numbers give red, green and blue, and alpha becomes 1.
        folder.Set("color_schemes/scheme_default.json", "WaterColor", "[0.25, 0.5, 1]");
        // The hex form ends with alpha: 80 is 128 of 255.
        folder.Set("color_schemes/scheme_default.json", "RoadColor", "\"#FF000080\"");
        // A key is time and value, optionally followed by two tangents. Only the wrap mode after
        // the last key is given, so the one before the first must stay at Clamp.
        folder.Set("CoreConfig.json", "EarlyGameBoostCurve", "{\"Keys\": [[0, 1], [2, 0, -1, -1]], \"PostWrapMode\": \"Loop\"}");
        folder.Set("SlotsConfig.json", "Symbols", "[{\"Type\": \"Coins\", \"IconContentRect\": [0.1, 0.2, 0.5, 0.25]}]");

        var library = ConfigLibrary.Load(folder.Path);

        var scheme = library.Find<ColorSet>("scheme_default")!;
        Assert.Equal(new Color(0.25f, 0.5f, 1f, 1f), scheme.WaterColor);
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), scheme.RoadColor);
        var curve = library.Get<CoreConfig>().EarlyGameBoostCurve;
        Assert.Equal([new Keyframe(0, 1), new Keyframe(2, 0, -1, -1)], curve.Keys);
        Assert.Equal(WrapMode.Loop, curve.PostWrapMode);
        Assert.Equal(WrapMode.Clamp, curve.PreWrapMode);
        Assert.Equal(new Rect(0.1f, 0.2f, 0.5f, 0.25f), library.Get<SlotsConfig>().Symbols[0].IconContentRect);
        // TripleRewardIconContentRect was not written, so defaults also apply to the members of
        // objects inside a list.
        Assert.Equal(SlotSymbolData.FullIconContentRect, library.Get<SlotsConfig>().Symbols[0].TripleRewardIconContentRect);
    }

    [Fact]
    public void NamedAssetsAreFoundByTypeAndName()
    {
        var library = ConfigLibrary.Load();

        Assert.IsType<MoneyGift>(library.Find<GiftBase>("money_s"));
        Assert.NotNull(library.Find<MoneyGift>("money_s"));
        // An asset that exists under another type gives null, just like an unknown name; Find does
        // not throw.
        Assert.Null(library.Find<CrystalsGift>("money_s"));
        Assert.Null(library.Find<GiftBase>("nothing"));
        // Pins the order of All as well as its content: case_big has to come first.
        Assert.Equal("case_big", library.All<GachaItemsCasePreset>()[0].AssetName);
        // Get serves the top-level assets, of which there is one per type. Gifts are named assets,
        // so asking for one this way throws.
        Assert.Throws<KeyNotFoundException>(() => library.Get<GiftBase>());
    }

    [Fact]
    public void TheAssetsTravelWithTheGame()
    {
        // The path starts from the program's own folder, not the working directory, so the assets
        // are found wherever the game is started from.
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "assets", "config"), AssetsFolder.Config);
        var error = Assert.Throws<DirectoryNotFoundException>(() => AssetsFolder.Locate("nowhere"));
        // The message must contain the full path that was tried, so that a broken installation can
        // be diagnosed from the error alone.
        Assert.Contains(Path.Combine(AppContext.BaseDirectory, "assets", "nowhere"), error.Message);
    }
}
