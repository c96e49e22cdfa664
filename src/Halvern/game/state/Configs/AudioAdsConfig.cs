using System.Text.Json.Serialization;
using Engine;

namespace Halvern.Configs;

/// <summary>The audio-ads service: keys, placements and the icon's look and pacing. This build runs the Android values.</summary>
public sealed class AudioAdsConfig : ConfigAsset
{
    [JsonInclude]
    private bool logEnabled;

    [JsonInclude]
    private string androidAppKey = string.Empty;

    [JsonInclude]
    private string iosAppKey = string.Empty;

    [JsonInclude]
    private string iconPlacementIdAndroid = string.Empty;

    [JsonInclude]
    private string iconPlacementIdIos = string.Empty;

    [JsonInclude]
    private string rewardedIconPlacementIdAndroid = string.Empty;

    [JsonInclude]
    private string rewardedIconPlacementIdIos = string.Empty;

    [JsonInclude]
    private int iconSize = 70;

    [JsonInclude]
    private AudioAdsIconPosition iconPosition;

    [JsonInclude]
    private Vector2Int iconOffset;

    [JsonInclude]
    private float iconFirstShowDelay = 15f;

    [JsonInclude]
    private float iconShowInterval = 30f;

    [JsonInclude]
    private float iconShowDelayAfterVisualAd = 20f;

    [JsonInclude]
    private int iconShowLimit = 3;

    public bool LogEnabled => logEnabled;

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
