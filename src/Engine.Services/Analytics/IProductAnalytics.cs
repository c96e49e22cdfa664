namespace Engine.Services.Analytics;

/// <summary>
/// The product-analytics service: events with ordered parameters, user properties, consent signals
/// and a collection switch. It may be absent altogether; until it is started, the consent and
/// collection calls fail with <see cref="ServiceNotStartedException"/>.
/// </summary>
public interface IProductAnalytics
{
    bool IsInitialised { get; }

    void Initialise();

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);

    void SetUserProperty(string name, string? value);

    /// <summary>Sets consent signals, each granted (true) or denied (false).</summary>
    void SetConsent(IReadOnlyDictionary<AnalyticsConsentKind, bool> signals);

    void SetAnalyticsCollectionEnabled(bool enabled);

    /// <summary>The current session's id; null while not started or not collecting.</summary>
    Task<long?> GetSessionIdAsync();
}
