using System.Text.Json.Serialization;

namespace Halvern.Configs;

/// <summary>
/// The serializer's description of every configuration asset, generated when the game is built, so the
/// first load spends no time discovering the classes by reflection. The loader's own options (its
/// converters and its strictness) are applied on top; see <see cref="ConfigLibrary"/>.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GiftBase))]
[JsonSerializable(typeof(MissionBase))]
[JsonSerializable(typeof(GachaItemParameters))]
[JsonSerializable(typeof(GachaItemsCasePreset))]
[JsonSerializable(typeof(CitySkin))]
[JsonSerializable(typeof(ColorSet))]
[JsonSerializable(typeof(VehicleSkinsSprites))]
[JsonSerializable(typeof(DevConfig))]
[JsonSerializable(typeof(CoreConfig))]
[JsonSerializable(typeof(CurvesConfig))]
[JsonSerializable(typeof(CarsMergeMetaConfig))]
[JsonSerializable(typeof(FeaturesConfig))]
[JsonSerializable(typeof(GachaConfig))]
[JsonSerializable(typeof(RaceEventConfig))]
[JsonSerializable(typeof(ChainOfferConfig))]
[JsonSerializable(typeof(CameraConfig))]
[JsonSerializable(typeof(SkinsConfig))]
[JsonSerializable(typeof(UrlsConfig))]
[JsonSerializable(typeof(CashShopConfig))]
[JsonSerializable(typeof(RewardsConfig))]
[JsonSerializable(typeof(DailyRewardsConfig))]
[JsonSerializable(typeof(MiniMissionsConfig))]
[JsonSerializable(typeof(MissionsCenterConfig))]
[JsonSerializable(typeof(AdRewardsConfig))]
[JsonSerializable(typeof(ChoiceEventsConfig))]
[JsonSerializable(typeof(AchievementsConfig))]
[JsonSerializable(typeof(SlotsConfig))]
[JsonSerializable(typeof(AudioAdsConfig))]
[JsonSerializable(typeof(AdsConfig))]
[JsonSerializable(typeof(AnalyticsConfig))]
[JsonSerializable(typeof(NotificationsConfig))]
[JsonSerializable(typeof(SoundsConfig))]
[JsonSerializable(typeof(VibrationsConfig))]
internal sealed partial class ConfigJsonContext : JsonSerializerContext
{
}
