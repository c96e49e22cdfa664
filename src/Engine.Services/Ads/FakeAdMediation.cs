/*
 * Answers ad requests from a script the test sets up, and records what was asked for so the test
 * can check it. Counters, scripted results and banner records are handled inside the call itself,
 * while notifications go through Answering.Deliver. Scripted load failures and show outcomes wait
 * in one queue per ad kind and are used once each, in order; with an empty queue, loads succeed
 * and shows are watched. A show also needs its unit in _ready, which SetReady or a delivered load
 * puts there.
 */
namespace Engine.Services.Ads;

/// <summary>
/// A scriptable ad-mediation service for tests: load failures, how each show ends, revenue, and
/// when (or whether, and on which thread) its notifications arrive, through <see cref="Answering"/>.
/// </summary>
public sealed class FakeAdMediation : AdMediationBase
{
    public static readonly AdError ScriptedDisplayError = new(-100, "Scripted display failure");

    /// <summary>
    /// Queued by kind, not by unit: the next load of the kind takes a failure whichever unit it
    /// names. CreateBanner draws on the Banner queue.
    /// </summary>
    private readonly Dictionary<AdKind, Queue<AdError>> _loadFailures = new();
    private readonly Dictionary<AdKind, Queue<FakeShowOutcome>> _showOutcomes = new();
    private readonly HashSet<(AdKind Kind, string Unit)> _ready = new();
    private readonly Dictionary<string, BannerPosition> _banners = new();
    /// <summary>
    /// Filled by ShowBanner without checking that the banner was created or has loaded.
    /// </summary>
    private readonly HashSet<string> _shownBanners = new();
    private readonly HashSet<string> _refreshingBanners = new();
    private readonly Dictionary<AdKind, int> _loadRequests = new();
    private readonly Dictionary<AdKind, int> _showRequests = new();

    public FakeAnswering Answering { get; } = new();

    public override string SdkName => "FakeAds";

    public override bool IsTablet => Tablet;

    public override float ScreenDensity => Density;

    /// <summary>What <see cref="IsTablet"/> reports; a phone by default.</summary>
    public bool Tablet { get; set; }

    /// <summary>What <see cref="ScreenDensity"/> reports; the desktop's 3 by default.</summary>
    public float Density { get; set; } = 3f;

    /// <summary>What the service reports when it has started.</summary>
    public MediationStartInfo StartInfoToReport { get; set; } = new(ConsentDialogState.DoesNotApply, "US");

    /// <summary>Seconds between an ad's display and its end.</summary>
    public double ShowSeconds { get; set; } = 1;

    public double Revenue { get; set; } = 0.01;

    public int InitialiseRequests { get; private set; }

    public IReadOnlyDictionary<string, BannerPosition> CreatedBanners => _banners;

    /// <summary>
    /// With an empty queue, a count of 2 fails the next two loads and lets the third succeed. A
    /// count of zero or less adds nothing.
    /// </summary>
    public void FailNextLoads(AdKind kind, AdError error, int count = 1)
    {
        var queue = QueueOf(_loadFailures, kind);
        for (var i = 0; i < count; i++)
        {
            queue.Enqueue(error);
        }
    }

    /// <summary>How the next show of that kind ends (later shows are watched unless scripted too).</summary>
    public void ScriptNextShow(AdKind kind, FakeShowOutcome outcome) => QueueOf(_showOutcomes, kind).Enqueue(outcome);

    /// <summary>Makes an ad ready (or not) at once, without a load.</summary>
    public void SetReady(AdKind kind, string adUnitId, bool ready)
    {
        if (ready)
        {
            _ready.Add((kind, adUnitId));
        }
        else
        {
            _ready.Remove((kind, adUnitId));
        }
    }

    /// <summary>
    /// Counts failed loads as well; CreateBanner does not add to it.
    /// </summary>
    public int LoadRequests(AdKind kind) => _loadRequests.GetValueOrDefault(kind);

    public int ShowRequests(AdKind kind) => _showRequests.GetValueOrDefault(kind);

    public bool IsBannerShown(string adUnitId) => _shownBanners.Contains(adUnitId);

    public bool IsBannerRefreshing(string adUnitId) => _refreshingBanners.Contains(adUnitId);

    public override void Initialise()
    {
        InitialiseRequests++;
        // Taken at the call, so changing StartInfoToReport before delivery affects only later
        // requests.
        var info = StartInfoToReport;
        Answering.Deliver(() =>
        {
            // Set before the event, so that listeners can already read StartInfo from the service.
            StartInfo = info;
            RaiseInitialised(info);
        });
    }

    public override bool IsReady(AdKind kind, string adUnitId) => _ready.Contains((kind, adUnitId));

    public override void Load(AdKind kind, string adUnitId)
    {
        _loadRequests[kind] = LoadRequests(kind) + 1;
        // Taken at the call rather than at delivery, so failures match requests in call order
        // however late the answers arrive.
        var failure = TakeFailure(kind);
        Answering.Deliver(() =>
        {
            if (failure != null)
            {
                RaiseLoadFailed(kind, adUnitId, failure);
                return;
            }

            // The unit becomes ready only on delivery; until then IsReady is false and Show fails.
            _ready.Add((kind, adUnitId));
            RaiseLoaded(kind, Info(kind, adUnitId));
        });
    }

    public override void Show(AdKind kind, string adUnitId)
    {
        _showRequests[kind] = ShowRequests(kind) + 1;
        var info = Info(kind, adUnitId);
        // The outcome is used up even if the ad proves not to be ready, so a refused show also
        // moves the script on.
        var outcome = _showOutcomes.TryGetValue(kind, out var queue) && queue.Count > 0 ? queue.Dequeue() : FakeShowOutcome.Watched;
        // Remove tests and consumes readiness in one step, and it runs first, so a scripted
        // DisplayFailed uses up the ready ad too. If both reasons apply, the scripted error is the
        // one reported.
        if (!_ready.Remove((kind, adUnitId)) || outcome == FakeShowOutcome.DisplayFailed)
        {
            var error = outcome == FakeShowOutcome.DisplayFailed ? ScriptedDisplayError : AdError.NotLoaded;
            Answering.Deliver(() => RaiseDisplayFailed(kind, info, error));
            return;
        }

        Answering.Deliver(() =>
        {
            RaiseDisplayed(kind, info);
            RaiseRevenue(kind, info);
        });
        var rewarded = kind == AdKind.Rewarded;
        Answering.Deliver(
            () =>
            {
                // Only rewarded ads earn a reward: an interstitial left at the default Watched
                // raises AdHidden alone.
                if (rewarded && outcome == FakeShowOutcome.Watched)
                {
                    RaiseReward(info);
                }

                RaiseHidden(kind, info);
                if (rewarded && outcome == FakeShowOutcome.RewardAfterClose)
                {
                    RaiseReward(info);
                }
            },
            ShowSeconds);
    }

    public override void CreateBanner(string adUnitId, BannerPosition position)
    {
        // Recorded at once, even if the load is scripted to fail. A second call for the unit
        // replaces its position.
        _banners[adUnitId] = position;
        var failure = TakeFailure(AdKind.Banner);
        Answering.Deliver(() =>
        {
            if (failure != null)
            {
                RaiseLoadFailed(AdKind.Banner, adUnitId, failure);
            }
            else
            {
                RaiseLoaded(AdKind.Banner, Info(AdKind.Banner, adUnitId));
            }
        });
    }

    public override void StartBannerAutoRefresh(string adUnitId) => _refreshingBanners.Add(adUnitId);

    public override void ShowBanner(string adUnitId) => _shownBanners.Add(adUnitId);

    public override void HideBanner(string adUnitId) => _shownBanners.Remove(adUnitId);

    /// <summary>
    /// Creates the queue on first use, so scripting needs no setup per kind.
    /// </summary>
    private static Queue<T> QueueOf<T>(Dictionary<AdKind, Queue<T>> queues, AdKind kind)
    {
        if (!queues.TryGetValue(kind, out var queue))
        {
            queue = new Queue<T>();
            queues[kind] = queue;
        }

        return queue;
    }

    /// <summary>
    /// Null means the load succeeds: nothing was scripted for the kind, or all of it is used up.
    /// </summary>
    private AdError? TakeFailure(AdKind kind) =>
        _loadFailures.TryGetValue(kind, out var queue) && queue.Count > 0 ? queue.Dequeue() : null;

    /// <summary>
    /// Revenue is read when this runs: at delivery for loads and banners, at the call for Show.
    /// </summary>
    private AdInfo Info(AdKind kind, string adUnitId) => new(adUnitId, FormatOf(kind), "Fake", null, Revenue);
}
