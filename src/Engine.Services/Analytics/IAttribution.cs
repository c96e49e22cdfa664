namespace Engine.Services.Analytics;

/// <summary>
/// The attribution service: tells where an install came from (through its listener, possibly on
/// another thread), and takes milestone events and ad revenue.
/// </summary>
public interface IAttribution
{
    bool IsStarted { get; }

    void SetDebugLogging(bool enabled);

    /// <summary>Sets the keys; the listener, when given, hears the install data once the service starts.</summary>
    void Initialise(string devKey, string appId, IAttributionListener? listener);

    void SetCustomerUserId(string userId);

    void Start();

    void SendEvent(string name, IReadOnlyDictionary<string, string> values);

    void ReportAdRevenue(AdRevenueRecord record);

    /// <summary>Writes a line to the service's own log.</summary>
    void WriteLog(string message);
}
