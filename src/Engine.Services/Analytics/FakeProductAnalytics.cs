namespace Engine.Services.Analytics;

/// <summary>
/// A product-analytics service for tests: keeps events, properties, consent and the collection
/// switch; its session id answers with the timing of <see cref="Answering"/>.
/// </summary>
public sealed class FakeProductAnalytics : ProductAnalyticsBase
{
    private readonly List<(string Name, IReadOnlyList<AnalyticsParameter> Parameters)> _events = new();
    private readonly Dictionary<string, string?> _userProperties = new();
    private readonly Dictionary<AnalyticsConsentKind, bool> _consent = new();
    private bool _collection = true;

    public FakeAnswering Answering { get; } = new();

    /// <summary>The session id answered while started and collecting.</summary>
    public long SessionId { get; set; } = 1;

    /// <summary>How many consent calls were made (a call that failed before the start is not counted).</summary>
    public int ConsentCalls { get; private set; }

    public IReadOnlyList<(string Name, IReadOnlyList<AnalyticsParameter> Parameters)> Events => _events;

    public override IReadOnlyDictionary<string, string?> UserProperties => _userProperties;

    public override IReadOnlyDictionary<AnalyticsConsentKind, bool> Consent => _consent;

    public override bool CollectionEnabled => _collection;

    public override Task<long?> GetSessionIdAsync()
    {
        var answer = new TaskCompletionSource<long?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var id = IsInitialised && _collection ? SessionId : (long?)null;
        Answering.Deliver(() => answer.TrySetResult(id));
        return answer.Task;
    }

    protected override void OnInitialised()
    {
    }

    protected override void OnEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => _events.Add((name, parameters.ToArray()));

    protected override void OnUserProperty(string name, string? value) => _userProperties[name] = value;

    protected override void OnConsent(IReadOnlyDictionary<AnalyticsConsentKind, bool> signals)
    {
        ConsentCalls++;
        foreach (var (kind, granted) in signals)
        {
            _consent[kind] = granted;
        }
    }

    protected override void OnCollection(bool enabled) => _collection = enabled;
}
