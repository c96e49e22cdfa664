namespace Engine.Services.Analytics;

/// <summary>The app-metrics service: named events with a JSON object of parameters, buffered and sent by the service.</summary>
public interface IAppMetrics
{
    bool IsActivated { get; }

    void Activate(AppMetricsSettings settings);

    /// <summary>Reports an event; <paramref name="json"/> is one JSON object of its parameters.</summary>
    void ReportEvent(string name, string json);

    /// <summary>Asks the service to send its buffered events now.</summary>
    void SendEventsBuffer();
}
