namespace Engine.Services.Analytics;

/// <summary>How the app-metrics service is activated.</summary>
public sealed record AppMetricsSettings
{
    public string ApiKey { get; init; } = string.Empty;

    public bool CrashReporting { get; init; }

    public int SessionTimeoutSeconds { get; init; } = 300;

    public bool LocationTracking { get; init; }

    public bool Logging { get; init; }

    /// <summary>Count the first activation after an update as an update rather than a new install.</summary>
    public bool FirstActivationAsUpdate { get; init; }

    public bool DataSending { get; init; } = true;

    public string? UserProfileId { get; init; }
}
