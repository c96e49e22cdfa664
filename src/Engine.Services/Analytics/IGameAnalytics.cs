using Engine.Services.Ads;

namespace Engine.Services.Analytics;

/// <summary>The game-analytics service: ad events, and the impression revenue it hears from the mediation service.</summary>
public interface IGameAnalytics
{
    bool IsInitialised { get; }

    void Initialise();

    /// <summary>From now on, every paid impression of <paramref name="mediation"/> is recorded as revenue.</summary>
    void AttachAdRevenue(IAdMediation mediation);

    void AdEvent(GameAdAction action, GameAdType type, string adSdkName, string placement);
}
