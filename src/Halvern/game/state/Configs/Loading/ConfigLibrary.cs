using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Halvern.Configs;

/// <summary>
/// Every configuration asset of a configuration folder: one file per shared asset at the top
/// ("CoreConfig.json"…) and the named assets they refer to in subfolders ("gifts/money_small.json"…).
/// </summary>
public sealed class ConfigLibrary
{
    /// <summary>Folders of named assets, in loading order: an asset may refer only to the folders before its own.</summary>
    internal static readonly (string Folder, Type Type)[] NamedFolders =
    [
        ("gifts", typeof(GiftBase)),
        ("missions", typeof(MissionBase)),
        ("gacha_items", typeof(GachaItemParameters)),
        ("chests", typeof(GachaItemsCasePreset)),
        ("city_skins", typeof(CitySkin)),
        ("color_schemes", typeof(ColorSet)),
        ("vehicle_skins", typeof(VehicleSkinsSprites)),
    ];

    /// <summary>The shared assets, each read from the file named after its type.</summary>
    internal static readonly Type[] TopLevelTypes =
    [
        typeof(DevConfig), typeof(CoreConfig), typeof(CurvesConfig), typeof(CarsMergeMetaConfig),
        typeof(FeaturesConfig), typeof(GachaConfig), typeof(RaceEventConfig), typeof(ChainOfferConfig),
        typeof(CameraConfig), typeof(SkinsConfig), typeof(UrlsConfig), typeof(CashShopConfig),
        typeof(RewardsConfig), typeof(DailyRewardsConfig), typeof(MiniMissionsConfig), typeof(MissionsCenterConfig), typeof(AdRewardsConfig), typeof(ChoiceEventsConfig),
        typeof(AchievementsConfig), typeof(SlotsConfig), typeof(AudioAdsConfig), typeof(AdsConfig), typeof(AnalyticsConfig), typeof(NotificationsConfig),
        typeof(SoundsConfig), typeof(VibrationsConfig),
    ];

    private readonly Dictionary<Type, ConfigAsset> _topLevel = new();
    private readonly Dictionary<(Type Folder, string Name), ConfigAsset> _named = new();

    private ConfigLibrary(string folder)
    {
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>Loads the game's own configuration from the assets folder.</summary>
    public static ConfigLibrary Load() => Load(Path.Combine(AssetsFolder.Root, "config"));

    /// <summary>Loads every asset of the folder; throws <see cref="ConfigLoadException"/> naming the first file that fails.</summary>
    public static ConfigLibrary Load(string configFolder)
    {
        if (!Directory.Exists(configFolder))
        {
            throw new ConfigLoadException(configFolder, "the configuration folder is missing.");
        }

        var library = new ConfigLibrary(configFolder);
        foreach (var (folder, type) in NamedFolders)
        {
            library.LoadNamed(folder, type);
        }

        library.LoadTopLevel();
        return library;
    }

    /// <summary>The shared asset of type T.</summary>
    public T Get<T>()
        where T : ConfigAsset => (T)_topLevel[typeof(T)];

    /// <summary>The named asset of type T (a gift, a chest, a skin…), or null.</summary>
    public T? Find<T>(string name)
        where T : ConfigAsset => FindNamed(typeof(T), name) as T;

    /// <summary>Every named asset of type T, by name.</summary>
    public List<T> All<T>()
        where T : ConfigAsset
    {
        var all = _named.Values.OfType<T>().ToList();
        all.Sort((a, b) => string.CompareOrdinal(a.AssetName, b.AssetName));
        return all;
    }

    internal ConfigAsset? FindNamed(Type type, string name)
    {
        var folder = Array.Find(NamedFolders, f => f.Type.IsAssignableFrom(type)).Type;
        return folder != null && _named.TryGetValue((folder, name), out var asset) ? asset : null;
    }

    private void LoadNamed(string folder, Type type)
    {
        var directory = Path.Combine(Folder, folder);
        if (!Directory.Exists(directory))
        {
            return;
        }

        var options = CreateOptions(t => type.IsAssignableFrom(t));
        foreach (var path in JsonFiles(directory))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            _named[(type, name)] = Read(path, type, name, options);
        }
    }

    private void LoadTopLevel()
    {
        var options = CreateOptions(t => Array.IndexOf(TopLevelTypes, t) >= 0);
        foreach (var path in JsonFiles(Folder))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (Array.Find(TopLevelTypes, t => t.Name == name) == null)
            {
                throw new ConfigLoadException(Path.GetFileName(path), "no asset of the game has this name.");
            }
        }

        foreach (var type in TopLevelTypes)
        {
            var path = Path.Combine(Folder, type.Name + ".json");
            if (!File.Exists(path))
            {
                throw new ConfigLoadException(Path.GetFileName(path), "the file is missing.");
            }

            _topLevel[type] = Read(path, type, type.Name, options);
        }
    }

    private ConfigAsset Read(string path, Type type, string name, JsonSerializerOptions options)
    {
        var relative = Path.GetRelativePath(Folder, path);
        ConfigAsset asset;
        try
        {
            using var stream = File.OpenRead(path);
            asset = JsonSerializer.Deserialize(stream, type, options) as ConfigAsset
                ?? throw new JsonException("the file holds no asset.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new ConfigLoadException(relative, e.Message, e);
        }

        // A number outside what the game can play with (a negative cost, a level that needs no experience) is refused like a bad value.
        if ((ConfigRanges.FirstProblem(asset) ?? (asset as IConfigRules)?.FirstProblem()) is { } problem)
        {
            throw new ConfigLoadException(relative, problem);
        }

        asset.AssetName = name;
        LoadedAssets.Register(asset);
        return asset;
    }

    private JsonSerializerOptions CreateOptions(Func<Type, bool> isBeingRead) => new()
    {
        TypeInfoResolver = ConfigJsonContext.Default.WithAddedModifier(static info =>
        {
            // A gift that an asset refers to is read by its name, not as one of the kinds of a gift file.
            if (info.Kind == JsonTypeInfoKind.None)
            {
                info.PolymorphismOptions = null;
            }
        }),
        IncludeFields = true,
        // A null where the asset's type allows none is refused here rather than failing later in the game.
        RespectNullableAnnotations = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        AllowDuplicateProperties = false,
        Converters =
        {
            new JsonStringEnumConverter(allowIntegerValues: false),
            new FiniteFloatJsonConverter(),
            new Vector2JsonConverter(),
            new Vector2IntJsonConverter(),
            new RectJsonConverter(),
            new ColorJsonConverter(),
            new AnimationCurveJsonConverter(),
            new AssetReferenceConverterFactory(this, isBeingRead),
        },
    };

    private static string[] JsonFiles(string directory)
    {
        var files = Directory.GetFiles(directory, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }
}
