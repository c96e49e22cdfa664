using System.Text.Json.Serialization;
using Halvern.AppManagers;

namespace Halvern.Configs;

/// <summary>The analytics manager's authored values: the attribution service's settings, the initial log switch and the app-metrics key.</summary>
public sealed class AnalyticsConfig : ConfigAsset
{
    [JsonInclude]
    internal AttributionConfig attributionConfig = new();

    [JsonInclude]
    internal bool logEnabled;

    /// <summary>A UUID text of 36 characters.</summary>
    [JsonInclude]
    internal string appMetricsApiKey = string.Empty;

    public AttributionConfig AttributionConfig => attributionConfig;

    public bool LogEnabled => logEnabled;

    public string AppMetricsApiKey => appMetricsApiKey;
}
