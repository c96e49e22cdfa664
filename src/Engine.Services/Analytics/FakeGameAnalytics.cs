/*
 * Keeps in memory, in call order, what GameAnalyticsBase passes on, so a test can read it back.
 * The base holds back ad events and revenue that come before Initialise, so both lists stay empty
 * until then.
 */
using Engine.Services.Ads;

namespace Engine.Services.Analytics;

/// <summary>A game-analytics service for tests: keeps the ad events and revenue it recorded.</summary>
public sealed class FakeGameAnalytics : GameAnalyticsBase
{
    private readonly List<(GameAdAction Action, GameAdType Type, string AdSdkName, string Placement)> _adEvents = new();
    private readonly List<AdInfo> _revenue = new();

    public IReadOnlyList<(GameAdAction Action, GameAdType Type, string AdSdkName, string Placement)> AdEvents => _adEvents;

    public IReadOnlyList<AdInfo> Revenue => _revenue;

    protected override void OnInitialised()
    {
    }

    protected override void OnAdEvent(GameAdAction action, GameAdType type, string adSdkName, string placement) =>
        _adEvents.Add((action, type, adSdkName, placement));

    /// <summary>
    /// Only the AdInfo is kept; the mediation name and ad kind are not.
    /// </summary>
    protected override void OnRevenue(string mediationName, AdKind kind, AdInfo info) => _revenue.Add(info);
}
