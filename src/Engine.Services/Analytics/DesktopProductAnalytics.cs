/*
 * Keeps product-analytics settings across runs and logs each accepted call as a JSON line. The
 * constructor loads the saved state, and the base class then applies the start and collection
 * rules before it calls the overrides here. An override that changes a setting updates the shared
 * state object, saves the whole of it, and only then appends its log line. Events go to the log
 * alone.
 */
namespace Engine.Services.Analytics;

/// <summary>
/// The product-analytics service on the desktop: events, properties, consent and collection changes
/// become lines of "analytics/product-analytics.jsonl"; user properties, consent and the collection
/// switch persist in "analytics/product-analytics.state.json", as the real service keeps them.
/// </summary>
public sealed class DesktopProductAnalytics : ProductAnalyticsBase
{
    public const string FileName = "product-analytics.jsonl";
    private readonly JsonLinesLog _log;
    private readonly string _statePath;
    private readonly TimeProvider _clock;
    private readonly ProductAnalyticsState _state;
    /// <summary>
    /// Stays 0 until OnInitialised sets it; GetSessionIdAsync answers null during that time, so the
    /// 0 is not handed out.
    /// </summary>
    private long _sessionId;

    public DesktopProductAnalytics(string dataDirectory, TimeProvider? clock = null)
    {
        _clock = clock ?? TimeProvider.System;
        var folder = Path.Combine(dataDirectory, "analytics");
        _log = new JsonLinesLog(Path.Combine(folder, FileName), Tag, _clock);
        _statePath = Path.Combine(folder, "product-analytics.state.json");
        // Loaded here rather than on initialisation, so the saved properties, consent and
        // collection switch can be read before the start and the switch already governs the first
        // event.
        _state = JsonFiles.Read<ProductAnalyticsState>(_statePath, Tag);
    }

    public string FilePath => _log.Path;

    public override IReadOnlyDictionary<string, string?> UserProperties => _state.UserProperties;

    public override IReadOnlyDictionary<AnalyticsConsentKind, bool> Consent => _state.Consent;

    public override bool CollectionEnabled => _state.CollectionEnabled;

    public override Task<long?> GetSessionIdAsync() =>
        Task.FromResult(IsInitialised && CollectionEnabled ? _sessionId : (long?)null);

    protected override void OnInitialised()
    {
        // The start time in whole Unix seconds serves as the id, so two starts within the same
        // second share one.
        _sessionId = _clock.GetUtcNow().ToUnixTimeSeconds();
        _log.Append("start", w => w.WriteNumber("session_id", _sessionId));
    }

    protected override void OnEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => _log.Append("event", w =>
    {
        w.WriteString("name", name);
        w.WriteStartArray("parameters");
        foreach (var p in parameters)
        {
            w.WriteStartObject();
            w.WriteString("name", p.Name);
            // A numeric parameter is written as a JSON number and any other as its text, so
            // "value" can differ in type between entries of one event.
            if (p.Number is { } number)
            {
                w.WriteNumber("value", number);
            }
            else
            {
                w.WriteString("value", p.Text);
            }

            w.WriteEndObject();
        }

        w.WriteEndArray();
    });

    protected override void OnUserProperty(string name, string? value)
    {
        // A null value is stored under its name rather than removing the entry, so the key stays
        // in UserProperties.
        _state.UserProperties[name] = value;
        Save();
        _log.Append("user_property", w =>
        {
            w.WriteString("name", name);
            w.WriteString("value", value);
        });
    }

    protected override void OnConsent(IReadOnlyDictionary<AnalyticsConsentKind, bool> signals)
    {
        // Merges into the stored consent: a kind missing from the signals keeps its earlier
        // answer. The log line below lists only the signals of this call.
        foreach (var (kind, granted) in signals)
        {
            _state.Consent[kind] = granted;
        }

        Save();
        _log.Append("consent", w =>
        {
            foreach (var (kind, granted) in signals)
            {
                w.WriteString(kind.ToString(), granted ? "granted" : "denied");
            }
        });
    }

    protected override void OnCollection(bool enabled)
    {
        _state.CollectionEnabled = enabled;
        Save();
        // Written even when collection has just been switched off, since only LogEvent in the base
        // checks the switch.
        _log.Append("collection", w => w.WriteBoolean("enabled", enabled));
    }

    private void Save() => JsonFiles.Write(_statePath, _state, Tag);

    private sealed class ProductAnalyticsState
    {
        public Dictionary<string, string?> UserProperties { get; set; } = new();

        public Dictionary<AnalyticsConsentKind, bool> Consent { get; set; } = new();

        public bool CollectionEnabled { get; set; } = true;
    }
}
