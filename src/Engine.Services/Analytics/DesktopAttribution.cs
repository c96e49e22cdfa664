/*
 * Records attribution calls in a local log and plays the service's reply to a start. Initialise
 * must come before Start, because it stores the listener and sets the flag that Start checks; the
 * other calls only write and need no order. Start updates the launch count in the state file, then
 * gives the listener a JSON text with the field names of ConversionData, by way of ServiceTimers.
 */
namespace Engine.Services.Analytics;

/// <summary>
/// The attribution service on the desktop: every call becomes a line of "analytics/attribution.jsonl";
/// each start reports an organic install to the listener, first-launch only on the data directory's
/// first start (the launch count is kept in "analytics/attribution.state.json").
/// </summary>
public sealed class DesktopAttribution : IAttribution
{
    public const string FileName = "attribution.jsonl";
    private const string Tag = "Attribution";
    private const double AnswerSeconds = 1;

    // A launch count in a line of JSON; a larger file is no state of the service's.
    private const long MaxStateBytes = 1024;
    private readonly JsonLinesLog _log;
    private readonly string _statePath;
    /// <summary>
    /// May be null; Start then still counts the launch but sends no answer.
    /// </summary>
    private IAttributionListener? _listener;
    private bool _initialised;

    public DesktopAttribution(string dataDirectory, TimeProvider? clock = null)
    {
        var folder = Path.Combine(dataDirectory, "analytics");
        _log = new JsonLinesLog(Path.Combine(folder, FileName), Tag, clock ?? TimeProvider.System);
        _statePath = Path.Combine(folder, "attribution.state.json");
    }

    public bool IsStarted { get; private set; }

    public string FilePath => _log.Path;

    public void SetDebugLogging(bool enabled) => _log.Append("debug_logging", w => w.WriteBoolean("enabled", enabled));

    public void Initialise(string devKey, string appId, IAttributionListener? listener)
    {
        _initialised = true;
        _listener = listener;
        // The line leaves out devKey and tells only the app id and whether there is a listener.
        _log.Append("initialise", w =>
        {
            w.WriteString("app_id", appId);
            w.WriteBoolean("listener", listener != null);
        });
    }

    public void SetCustomerUserId(string userId) => _log.Append("customer_user_id", w => w.WriteString("id", userId));

    public void Start()
    {
        if (!_initialised)
        {
            Log.Warning("[" + Tag + "] start before initialisation is ignored");
            return;
        }

        // Repeated starts of one instance neither count a launch nor answer again.
        if (IsStarted)
        {
            return;
        }

        IsStarted = true;
        var state = JsonFiles.Read<AttributionState>(_statePath, Tag, MaxStateBytes);
        // Compared before the increment: the first start sees 0, reports true and stores 1, and
        // the next run sees 1 and reports false.
        var firstLaunch = state.Launches == 0;
        state.Launches++;
        // Saved now rather than with the delayed answer, so quitting within that second still
        // counts the launch.
        JsonFiles.Write(_statePath, state, Tag);
        _log.Append("start", w => w.WriteBoolean("first_launch", firstLaunch));
        if (_listener is { } listener)
        {
            // A first start gives {"install_status":"Organic","is_first_launch":true}. The parts
            // are constants, so nothing needs escaping, and the bool is spelled out because its
            // own text, "True", is not valid JSON.
            var data = "{\"" + ConversionData.InstallStatusKey + "\":\"" + ConversionData.Organic + "\",\"is_first_launch\":" + (firstLaunch ? "true" : "false") + "}";
            ServiceTimers.After(AnswerSeconds, () => listener.OnInstallDataReceived(data));
        }
    }

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values) => _log.Append("event", w =>
    {
        w.WriteString("name", name);
        // The values get an object of their own, so a key such as "name" cannot clash with the
        // event's field.
        w.WriteStartObject("values");
        foreach (var (key, value) in values)
        {
            w.WriteString(key, value);
        }

        w.WriteEndObject();
    });

    public void ReportAdRevenue(AdRevenueRecord record) => _log.Append("ad_revenue", w =>
    {
        w.WriteString("monetisation_network", record.MonetisationNetwork);
        w.WriteString("mediation_network", record.MediationNetwork);
        w.WriteString("currency", record.Currency);
        // Written as a number, while the extra fields below are all texts.
        w.WriteNumber("revenue", record.Revenue);
        w.WriteStartObject("extra");
        foreach (var (key, value) in record.Extra)
        {
            w.WriteString(key, value);
        }

        w.WriteEndObject();
    });

    public void WriteLog(string message) => Log.Info("[" + Tag + "] " + message);

    private sealed class AttributionState
    {
        /// <summary>
        /// Zero in a new state, which Start takes as no launch yet.
        /// </summary>
        public int Launches { get; set; }
    }
}
