/*
 * Holds one instance of each configuration type and exposes them through read-only properties,
 * with the curves asset held but not exposed. The fields start as default objects, and SetAssets
 * replaces them all from a loaded library. Code that reads a property before that call gets the
 * defaults, so the call has to come before the values matter.
 */
using Halvern.Configs;
using Orlick.Core.ManagersCore;

namespace Halvern.AppManagers;

/// <summary>
/// Hands out the shared configuration assets by type. The scene sets them from the loaded
/// configuration; until then every asset has its constructor defaults.
/// </summary>
public sealed class MConfig : Manager<MConfig>
{
    /// <summary>
    /// The initialisers keep the properties from returning null before SetAssets runs. The fields
    /// cannot be readonly, because that method replaces them.
    /// </summary>
    private DevConfig _devConfig = new();
    private CoreConfig _coreConfig = new();

    // Kept only so that the curves asset stays loaded with the scene.
    private CurvesConfig _curvesConfig = new();
    private CarsMergeMetaConfig _carsMergeMetaConfig = new();
    private FeaturesConfig _featuresConfig = new();
    private GachaConfig _gachaConfig = new();
    private RaceEventConfig _raceEventConfig = new();
    private ChainOfferConfig _chainOfferConfig = new();
    private CameraConfig _cameraConfig = new();
    private SkinsConfig _skinsConfig = new();
    private UrlsConfig _urlsConfig = new();
    private CashShopConfig _cashShopConfig = new();
    private RewardsConfig _rewardsConfig = new();
    private DailyRewardsConfig _dailyRewardsConfig = new();
    private MiniMissionsConfig _miniMissionsConfig = new();
    private MissionsCenterConfig _missionsCenterConfig = new();
    private AdRewardsConfig _adRewardsConfig = new();
    private ChoiceEventsConfig _choiceEventsConfig = new();
    private AchievementsConfig _achievementsConfig = new();
    private SlotsConfig _slotsConfig = new();

    /// <summary>
    /// Each property reads its field anew, so it returns the loaded asset as soon as SetAssets has
    /// run. A reference taken earlier still points to the default object, so callers should not
    /// keep one from before the call.
    /// </summary>
    public DevConfig Dev => _devConfig;

    public CoreConfig Core => _coreConfig;

    public CarsMergeMetaConfig CarsMerge => _carsMergeMetaConfig;

    public FeaturesConfig Features => _featuresConfig;

    public GachaConfig Gacha => _gachaConfig;

    public RaceEventConfig RaceEvent => _raceEventConfig;

    public ChainOfferConfig ChainOffer => _chainOfferConfig;

    public CameraConfig Camera => _cameraConfig;

    public SkinsConfig Skins => _skinsConfig;

    /// <summary>The sprites the assets name, drawn on first use.</summary>
    public SpriteLibrary Sprites { get; } = new();

    public UrlsConfig Urls => _urlsConfig;

    public CashShopConfig CashShop => _cashShopConfig;

    public RewardsConfig Rewards => _rewardsConfig;

    public DailyRewardsConfig DailyRewards => _dailyRewardsConfig;

    public MiniMissionsConfig MiniMissions => _miniMissionsConfig;

    public MissionsCenterConfig MissionsCenter => _missionsCenterConfig;

    public AdRewardsConfig AdRewards => _adRewardsConfig;

    public ChoiceEventsConfig ChoiceEvents => _choiceEventsConfig;

    public AchievementsConfig Achievements => _achievementsConfig;

    public SlotsConfig Slots => _slotsConfig;

    /// <summary>Takes the shared assets of a loaded configuration (done by the scene before the manager is enabled).</summary>
    public void SetAssets(ConfigLibrary library)
    {
        // Checked before the first assignment, so a null library leaves the present assets in
        // place.
        ArgumentNullException.ThrowIfNull(library);
        // The assets are replaced one by one; if a Get throws, the fields above it already hold
        // loaded assets and those below keep their earlier ones. A new configuration type needs a
        // field, a property and a line here, or its property would go on returning constructor
        // defaults.
        _devConfig = library.Get<DevConfig>();
        _coreConfig = library.Get<CoreConfig>();
        _curvesConfig = library.Get<CurvesConfig>();
        _carsMergeMetaConfig = library.Get<CarsMergeMetaConfig>();
        _featuresConfig = library.Get<FeaturesConfig>();
        _gachaConfig = library.Get<GachaConfig>();
        _raceEventConfig = library.Get<RaceEventConfig>();
        _chainOfferConfig = library.Get<ChainOfferConfig>();
        _cameraConfig = library.Get<CameraConfig>();
        _skinsConfig = library.Get<SkinsConfig>();
        _urlsConfig = library.Get<UrlsConfig>();
        _cashShopConfig = library.Get<CashShopConfig>();
        _rewardsConfig = library.Get<RewardsConfig>();
        _dailyRewardsConfig = library.Get<DailyRewardsConfig>();
        _miniMissionsConfig = library.Get<MiniMissionsConfig>();
        _missionsCenterConfig = library.Get<MissionsCenterConfig>();
        _adRewardsConfig = library.Get<AdRewardsConfig>();
        _choiceEventsConfig = library.Get<ChoiceEventsConfig>();
        _achievementsConfig = library.Get<AchievementsConfig>();
        _slotsConfig = library.Get<SlotsConfig>();
    }
}
