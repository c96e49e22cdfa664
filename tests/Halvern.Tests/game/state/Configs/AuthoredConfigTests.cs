/*
 * Checks the committed configuration as a whole instead of the loader's handling of bad input.
 * Some tests load it through ConfigLibrary and examine counts, references and values, while
 * EveryFieldIsAuthored reads the raw JSON, because a loaded asset no longer shows which fields
 * were filled in by constructor defaults. For that, AssetFiles lists the files, AssetType picks
 * the class of each one and CollectMissing walks the JSON and the class side by side.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine.Animation;
using Halvern.Configs;
using Halvern.Utilities.AnimationCurves;

namespace Halvern.Tests.Game.State.Configs;

/// <summary>The game's own configuration, as committed under assets/config.</summary>
public sealed class AuthoredConfigTests
{
    /// <summary>
    /// Used only to ask which members a type has, never to read a file. IncludeFields makes public
    /// fields count as members.
    /// </summary>
    private static readonly JsonSerializerOptions Metadata = new() { IncludeFields = true, TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    /// <summary>
    /// Yields paths relative to the config folder, such as "CoreConfig.json" or
    /// "gifts/money_s.json". The slash is fixed, so case names are the same on each platform.
    /// </summary>
    public static TheoryData<string> AssetFiles()
    {
        var data = new TheoryData<string>();
        foreach (var type in ConfigLibrary.TopLevelTypes)
        {
            data.Add(type.Name + ".json");
        }

        foreach (var (folder, _) in ConfigLibrary.NamedFolders)
        {
            foreach (var file in Directory.GetFiles(Path.Combine(AssetsFolder.Config, folder), "*.json"))
            {
                data.Add(folder + "/" + Path.GetFileName(file));
            }
        }

        return data;
    }

    [Fact]
    public void EveryAssetLoadsFromTheOutputFolder()
    {
        var library = ConfigLibrary.Load();

        foreach (var type in ConfigLibrary.TopLevelTypes)
        {
            // Get is generic and the type is known only at run time, so the call goes through
            // reflection. A failure inside it surfaces wrapped in a TargetInvocationException.
            var asset = typeof(ConfigLibrary).GetMethod(nameof(ConfigLibrary.Get))!.MakeGenericMethod(type).Invoke(library, null);
            Assert.IsType(type, asset);
        }

        // Exact counts catch an asset that is lost or not picked up; adding or removing one means
        // changing the number here.
        Assert.Equal(44, library.All<GiftBase>().Count);
        Assert.Equal(9, library.All<GachaItemParameters>().Count);
        Assert.Equal(38, library.All<MissionBase>().Count);
    }

    [Theory]
    [MemberData(nameof(AssetFiles))]
    public void EveryFieldIsAuthored(string file)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(AssetsFolder.Config, file)));
        var root = document.RootElement;
        var type = AssetType(file, root);
        var missing = new List<string>();
        CollectMissing(root, type, "$", missing);
        // Everything missing is gathered first, so one failing run lists all the gaps in the file.
        Assert.True(missing.Count == 0, "not authored: " + string.Join(", ", missing));
    }

    [Fact]
    public void AuthoredValuesAreAlreadyValidated()
    {
        var library = ConfigLibrary.Load();

        var merge = library.Get<CarsMergeMetaConfig>();
        // Taken before Validate runs again. If the value then changes, the file holds a number
        // that validation would have corrected.
        var authoredTotal = merge.SpawnsTotalCount;
        merge.Validate();
        Assert.Equal(authoredTotal, merge.SpawnsTotalCount);

        var daily = library.Get<DailyRewardsConfig>();
        // ToList takes a snapshot; a lazy query would read the names after Validate and compare
        // them with themselves.
        var names = daily.DefaultRewards.Select(d => d.Name).ToList();
        daily.Validate();
        Assert.Equal(names, daily.DefaultRewards.Select(d => d.Name));

        var race = library.Get<RaceEventConfig>();
        var authoredNames = race.PossibleNames.ToList();
        race.FillNamesFromJsonFile(library.Folder);
        Assert.Equal(authoredNames, race.PossibleNames);
        // Two empty lists would also be equal, so the comparison above proves something only if
        // there are names.
        Assert.NotEmpty(authoredNames);
    }

    /// <summary>The chain offer records its granted gifts one bit each in an int, so an entry holds fewer than 32.</summary>
    [Fact]
    public void EveryChainOfferEntryFitsItsGrantedGiftsMask()
    {
        var entries = ConfigLibrary.Load().Get<ChainOfferConfig>().OfferEntries;

        // Assert.All passes on an empty list, so this keeps the checks below from passing without
        // testing anything.
        Assert.NotEmpty(entries);
        Assert.All(entries, e => Assert.InRange(e.Rewards.Count, 0, 31));
        Assert.All(entries, e => Assert.All(e.Rewards, Assert.NotNull));
    }

    [Fact]
    public void ReleaseBuildHasEveryDeveloperSwitchOff()
    {
        var dev = ConfigLibrary.Load().Get<DevConfig>();
        // Goes through the public fields, so a new switch is covered as soon as it is declared.
        // The cast requires each of them to be a bool.
        foreach (var field in typeof(DevConfig).GetFields())
        {
            Assert.False((bool)field.GetValue(dev)!, field.Name);
        }
    }

    [Fact]
    public void ReferencesResolveToTheNamedAssets()
    {
        var library = ConfigLibrary.Load();
        var core = library.Get<CoreConfig>();
        var skins = library.Get<SkinsConfig>();
        var gacha = library.Get<GachaConfig>();

        // Same compares identity: a reference by name must lead to the library's own instance, not
        // to an equal copy.
        Assert.Same(library.Find<GiftBase>("booster_3min"), core.SpeedBoosterAdOffer.RewardGift);
        Assert.Same(library.Find<VehicleSkinsSprites>("vehicles_default"), skins.VehicleSkins);
        Assert.Equal("city_gold", skins.CitiesSkins[CitiesSkinId.CitySkinGold].AssetName);
        Assert.Equal("money_s", gacha.ShopFreeCasePreset!.Money!.AssetName);
        Assert.Equal(Enum.GetValues<CurveType>().Length, library.Get<CurvesConfig>().CurvePresets.Count);
    }

    /// <summary>
    /// A file without a folder is matched by type name. In a named folder the folder gives the
    /// type, except that gifts and missions name their concrete class in "kind":
    /// "gifts/money_s.json" with kind MoneyGift becomes Halvern.Configs.MoneyGift. That class must
    /// sit in the base type's assembly and in this namespace.
    /// </summary>
    private static Type AssetType(string file, JsonElement root)
    {
        var folder = Path.GetDirectoryName(file);
        if (string.IsNullOrEmpty(folder))
        {
            return Array.Find(ConfigLibrary.TopLevelTypes, t => t.Name + ".json" == file)!;
        }

        var type = Array.Find(ConfigLibrary.NamedFolders, f => f.Folder == folder).Type;
        return type == typeof(GiftBase) || type == typeof(MissionBase) ? type.Assembly.GetType("Halvern.Configs." + root.GetProperty("kind").GetString())! : type;
    }

    // Walks an asset's JSON with its type: every member of every object must be written out.
    private static void CollectMissing(JsonElement element, Type type, string path, List<string> missing)
    {
        // Curves are exempt, so their optional parts, such as the wrap modes, may be left out.
        if (element.ValueKind == JsonValueKind.Object && type != typeof(AnimationCurve))
        {
            var info = Metadata.GetTypeInfo(type);
            if (info.Kind == JsonTypeInfoKind.Dictionary)
            {
                // Dictionary keys are data, so none is required; only the values are checked.
                foreach (var entry in element.EnumerateObject())
                {
                    CollectMissing(entry.Value, info.ElementType!, path + "." + entry.Name, missing);
                }
            }
            else if (info.Kind == JsonTypeInfoKind.Object)
            {
                // Members without a setter cannot be filled from JSON and are not demanded.
                foreach (var property in info.Properties.Where(p => p.Set != null))
                {
                    if (element.TryGetProperty(property.Name, out var value))
                    {
                        CollectMissing(value, property.PropertyType, path + "." + property.Name, missing);
                    }
                    else
                    {
                        // Records a path such as "$.ExpNeededIncreases[0].Multiplier". Only
                        // absence counts: a member written as null passes.
                        missing.Add(path + "." + property.Name);
                    }
                }
            }
        }
        else if (element.ValueKind == JsonValueKind.Array && Metadata.GetTypeInfo(type) is { Kind: JsonTypeInfoKind.Enumerable } list)
        {
            // Reached only if the type is a list as well; an array used as shorthand for some
            // other type is not looked into.
            var i = 0;
            foreach (var item in element.EnumerateArray())
            {
                CollectMissing(item, list.ElementType!, $"{path}[{i++}]", missing);
            }
        }
    }
}
