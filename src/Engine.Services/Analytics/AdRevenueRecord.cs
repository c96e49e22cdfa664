namespace Engine.Services.Analytics;

/// <summary>One paid ad impression as the attribution service takes it.</summary>
public sealed record AdRevenueRecord(
    string MonetisationNetwork,
    string MediationNetwork,
    string Currency,
    double Revenue,
    IReadOnlyDictionary<string, string> Extra);
