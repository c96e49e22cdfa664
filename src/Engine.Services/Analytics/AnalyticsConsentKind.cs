namespace Engine.Services.Analytics;

/// <summary>The consent signals the product-analytics service keeps.</summary>
public enum AnalyticsConsentKind
{
    AnalyticsStorage,
    AdStorage,
    AdUserData,
    AdPersonalization,
}
