/*
 * Keeps the audio-ads settings in internal fields, which JsonInclude opens to the JSON serializer,
 * and shows them through get-only properties. A field's initialiser stands when the JSON leaves
 * that member out. The key and placement properties return the Android fields, while the iOS
 * values are stored without a property of their own.
 */
using System.Text.Json.Serialization;
using Engine;

namespace Halvern.Configs;

/// <summary>The audio-ads service: keys, placements and the icon's look and pacing. This build runs the Android values.</summary>
public sealed class AudioAdsConfig : ConfigAsset
{
    [JsonInclude]
    internal bool logEnabled;

    [JsonInclude]
    internal string androidAppKey = string.Empty;

    [JsonInclude]
    internal string iosAppKey = string.Empty;

    [JsonInclude]
    internal string iconPlacementIdAndroid = string.Empty;

    [JsonInclude]
    internal string iconPlacementIdIos = string.Empty;

    [JsonInclude]
    internal string rewardedIconPlacementIdAndroid = string.Empty;

    [JsonInclude]
    internal string rewardedIconPlacementIdIos = string.Empty;

    [JsonInclude]
    internal int iconSize = 70;

    /// <summary>
    /// With no value in the JSON this is TopLeft, the enum's zero member.
    /// </summary>
    [JsonInclude]
    internal AudioAdsIconPosition iconPosition;

    [JsonInclude]
    internal Vector2Int iconOffset;

    [JsonInclude]
    internal float iconFirstShowDelay = 15f;

    [JsonInclude]
    internal float iconShowInterval = 30f;

    [JsonInclude]
    internal float iconShowDelayAfterVisualAd = 20f;

    [JsonInclude]
    internal int iconShowLimit = 3;

    public bool LogEnabled => logEnabled;

    /// <summary>
    /// Editing iosAppKey leaves this result unchanged; the two placement properties below follow
    /// the same rule.
    /// </summary>
    public string AppKey => androidAppKey;

    public string IconPlacementId => iconPlacementIdAndroid;

    public string RewardedIconPlacementId => rewardedIconPlacementIdAndroid;

    public int IconSize => iconSize;

    public AudioAdsIconPosition IconPosition => iconPosition;

    public Vector2Int IconOffset => iconOffset;

    public float IconFirstShowDelay => iconFirstShowDelay;

    public float IconShowInterval => iconShowInterval;

    public float IconShowDelayAfterVisualAd => iconShowDelayAfterVisualAd;

    public int IconShowLimit => iconShowLimit;
}
