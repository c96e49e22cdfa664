namespace Engine.Services.Analytics;

/// <summary>An app-metrics service for tests: keeps every reported event and counts the buffer sends.</summary>
public sealed class FakeAppMetrics : IAppMetrics
{
    private readonly List<(string Name, string Json)> _events = new();

    public bool IsActivated => Settings != null;

    public AppMetricsSettings? Settings { get; private set; }

    public IReadOnlyList<(string Name, string Json)> Events => _events;

    public int BufferSends { get; private set; }

    public void Activate(AppMetricsSettings settings) => Settings = settings;

    public void ReportEvent(string name, string json) => _events.Add((name, json));

    public void SendEventsBuffer() => BufferSends++;
}
