namespace Engine.Services.Analytics;

/// <summary>The kind of ad, as the game-analytics service records it.</summary>
public enum GameAdType
{
    Interstitial,
    RewardedVideo,
    Banner,
}
