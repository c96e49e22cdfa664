using Engine;
using Engine.Services;
using Engine.Services.Ads;
using Halvern.AppManagers;
using Halvern.AppManagers.Ads;
using Halvern.Configs;
using R3;

namespace Halvern.Tests.Game.Services.Ads;

/// <summary>
/// The ads manager and its controller on fake mediation, outside a started game, with what each ad command
/// and notification carried recorded in order, and the frame of each.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    private readonly CompositeDisposable _subscriptions = new();

    public AdsRig(Action<AdsConfig>? author = null, Action<FakeServices>? script = null, Action<MConfig>? tune = null, float sdkInitTimeout = 10f)
    {
        Host = new TestHost(fakeServices: true);
        script?.Invoke(Host.Services);
        var config = AdsStage.Config();
        author?.Invoke(config);
        Ads = AdsStage.Start(Host, config, sdkInitTimeout, tune);
        Controller = Ads.GetComponent<AdMediationController>()!;
        Ads.AdStarted.Subscribe(this, static (type, r) => r.Heard.Add("AdStarted " + type)).AddTo(_subscriptions);
        Ads.AdShowedSuccessfully.Subscribe(this, static (shown, r) =>
        {
            r.Shown.Add(shown);
            r.Heard.Add("AdShowedSuccessfully " + shown.Type);
        }).AddTo(_subscriptions);
        Ads.AdFailedToShow.Subscribe(this, static (type, r) => r.Heard.Add("AdFailedToShow " + type)).AddTo(_subscriptions);
        Events.TrackMonetizationTokenUsed.Subscribe(this, static (count, r) => r.Heard.Add("token " + count)).AddTo(_subscriptions);
        Controller.RewardedAdHidden.Subscribe(this, static (_, r) => r.HiddenFrame = Engine.Timing.GameTime.FrameCount).AddTo(_subscriptions);
        Controller.InterstitialAdHidden.Subscribe(this, static (_, r) => r.HiddenFrame = Engine.Timing.GameTime.FrameCount).AddTo(_subscriptions);
    }

    public TestHost Host { get; }

    public MAds Ads { get; }

    public AdMediationController Controller { get; }

    public FakeAdMediation Fake => Host.Services.AdMediation;

    /// <summary>What the manager announced, in order: "AdStarted Rewarded", "token 1" …</summary>
    public List<string> Heard { get; } = new();

    public List<ShowedAdData> Shown { get; } = new();

    /// <summary>The frame in which the controller last reported an ad closed.</summary>
    public int HiddenFrame { get; private set; } = -1;

    /// <summary>The manager's own log lines, without their prefix.</summary>
    public string[] AdsLog => Host.Messages(LogLevel.Info)
        .Where(m => m.StartsWith(Prefix, StringComparison.Ordinal))
        .Select(m => m[Prefix.Length..])
        .ToArray();

    private static string Prefix => "<b>[MAds]:</b> ";

    /// <summary>Runs until the controller has started and a rewarded ad is ready.</summary>
    public AdsRig RewardedReady()
    {
        Host.RunUntil(() => Ads.IsRewardedAdAvailable(), maxSeconds: 2);
        return this;
    }

    /// <summary>Runs until an interstitial is ready (interstitials start at the first poll after a rewarded ad is).</summary>
    public AdsRig InterstitialReady()
    {
        Host.RunUntil(() => Ads.InterstitialAvailable, maxSeconds: 2);
        return this;
    }

    /// <summary>Starts a flow and steps until it has ended; the result and the frame it ended in.</summary>
    public (T Result, int Frame) Finish<T>(Task<T> flow, double maxSeconds = 5)
    {
        Host.RunUntil(() => flow.IsCompleted, maxSeconds);
        return (flow.Result, Engine.Timing.GameTime.FrameCount);
    }

    public void Dispose()
    {
        _subscriptions.Dispose();
        Host.Dispose();
    }
}
