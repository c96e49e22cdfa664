using System.Text.Json;

namespace Engine.Services.Analytics;

/// <summary>
/// The app-metrics service on the desktop: every event becomes a line of "analytics/app-metrics.jsonl"
/// in the data directory. Events reported before activation wait in memory, as the real service
/// buffers them, and are written when it is activated.
/// </summary>
public sealed class DesktopAppMetrics : IAppMetrics
{
    public const string FileName = "app-metrics.jsonl";
    private readonly JsonLinesLog _log;
    private readonly List<(string Name, string Json)> _early = new();

    public DesktopAppMetrics(string dataDirectory, TimeProvider? clock = null) =>
        _log = new JsonLinesLog(Path.Combine(dataDirectory, "analytics", FileName), "AppMetrics", clock ?? TimeProvider.System);

    public bool IsActivated { get; private set; }

    public string FilePath => _log.Path;

    public void Activate(AppMetricsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (IsActivated)
        {
            return;
        }

        IsActivated = true;
        _log.Append("activate", w =>
        {
            // The key itself stays out of the file.
            w.WriteBoolean("api_key_set", settings.ApiKey.Length > 0);
            w.WriteBoolean("crash_reporting", settings.CrashReporting);
            w.WriteNumber("session_timeout", settings.SessionTimeoutSeconds);
            w.WriteBoolean("location_tracking", settings.LocationTracking);
            w.WriteBoolean("logging", settings.Logging);
            w.WriteBoolean("first_activation_as_update", settings.FirstActivationAsUpdate);
            w.WriteBoolean("data_sending", settings.DataSending);
            w.WriteString("user_profile_id", settings.UserProfileId);
        });
        foreach (var (name, json) in _early)
        {
            Write(name, json);
        }

        _early.Clear();
    }

    public void ReportEvent(string name, string json)
    {
        if (IsActivated)
        {
            Write(name, json);
        }
        else
        {
            _early.Add((name, json));
        }
    }

    public void SendEventsBuffer()
    {
        if (IsActivated)
        {
            _log.Append("send_buffer");
        }
    }

    private void Write(string name, string json) => _log.Append("event", w =>
    {
        w.WriteString("name", name);
        JsonLinesLog.WriteJsonOrText(w, "parameters", json);
    });
}
