/*
 * Turns the ad records that GameAnalyticsBase lets through into JSON lines on disk. The base
 * checks initialisation and then calls the overrides, each of which hands JsonLinesLog a record
 * kind and a callback that writes its fields. The log puts the time and kind before those fields
 * and appends the line during the call.
 */
using Engine.Services.Ads;

namespace Engine.Services.Analytics;

/// <summary>The game-analytics service on the desktop: every record becomes a line of "analytics/game-analytics.jsonl".</summary>
public sealed class DesktopGameAnalytics : GameAnalyticsBase
{
    public const string FileName = "game-analytics.jsonl";
    private readonly JsonLinesLog _log;

    /// <summary>
    /// Builds only the path: the folder is created by the log on each append, so constructing the
    /// service writes nothing.
    /// </summary>
    public DesktopGameAnalytics(string dataDirectory, TimeProvider? clock = null) =>
        _log = new JsonLinesLog(Path.Combine(dataDirectory, "analytics", FileName), "GameAnalytics", clock ?? TimeProvider.System);

    public string FilePath => _log.Path;

    protected override void OnInitialised() => _log.Append("initialise");

    protected override void OnAdEvent(GameAdAction action, GameAdType type, string adSdkName, string placement) =>
        _log.Append("ad_event", w =>
        {
            w.WriteString("action", action.ToString());
            w.WriteString("ad_type", type.ToString());
            w.WriteString("ad_sdk", adSdkName);
            w.WriteString("placement", placement);
        });

    protected override void OnRevenue(string mediationName, AdKind kind, AdInfo info) =>
        _log.Append("ad_revenue", w =>
        {
            w.WriteString("mediation", mediationName);
            w.WriteString("ad_format", info.Format);
            w.WriteString("ad_unit", info.AdUnitId);
            w.WriteString("network", info.NetworkName);
            w.WriteString("placement", info.Placement);
            w.WriteNumber("revenue", info.Revenue);
        });
}
