namespace Engine.Services.Analytics;

/// <summary>
/// An attribution service for tests: keeps what it was given and, on start, answers the listener
/// with the scripted install data or error, with the timing of <see cref="Answering"/>.
/// </summary>
public sealed class FakeAttribution : IAttribution
{
    private readonly List<(string Name, IReadOnlyDictionary<string, string> Values)> _events = new();
    private readonly List<AdRevenueRecord> _revenue = new();
    private readonly List<string> _logLines = new();
    private IAttributionListener? _listener;

    public FakeAnswering Answering { get; } = new();

    /// <summary>The install data answered on start (an organic install unless set).</summary>
    public string InstallData { get; set; } = "{\"" + ConversionData.InstallStatusKey + "\":\"" + ConversionData.Organic + "\"}";

    /// <summary>When set, start answers this error instead of install data.</summary>
    public string? InstallDataError { get; set; }

    public bool IsStarted { get; private set; }

    public bool DebugLogging { get; private set; }

    public string? DevKey { get; private set; }

    public string? AppId { get; private set; }

    public string? CustomerUserId { get; private set; }

    public IReadOnlyList<(string Name, IReadOnlyDictionary<string, string> Values)> Events => _events;

    public IReadOnlyList<AdRevenueRecord> Revenue => _revenue;

    public IReadOnlyList<string> LogLines => _logLines;

    public void SetDebugLogging(bool enabled) => DebugLogging = enabled;

    public void Initialise(string devKey, string appId, IAttributionListener? listener)
    {
        DevKey = devKey;
        AppId = appId;
        _listener = listener;
    }

    public void SetCustomerUserId(string userId) => CustomerUserId = userId;

    public void Start()
    {
        IsStarted = true;
        if (_listener is not { } listener)
        {
            return;
        }

        var data = InstallData;
        var error = InstallDataError;
        Answering.Deliver(() =>
        {
            if (error != null)
            {
                listener.OnInstallDataFailed(error);
            }
            else
            {
                listener.OnInstallDataReceived(data);
            }
        });
    }

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values) => _events.Add((name, values));

    public void ReportAdRevenue(AdRevenueRecord record) => _revenue.Add(record);

    public void WriteLog(string message) => _logLines.Add(message);
}
