/*
 * Carries the ad service's events into the controller's own state and commands. Each OnSdk handler
 * hands a callback to OnMainLoop, which passes it through NextUpdate; the callback checks the
 * kind's started flag and calls the matching On...Event method. Those methods keep the retry
 * counters, the reward flag and the banner flags, queue the next load and run the commands that
 * the ads manager's show flows wait on. The init methods raise a kind's started flag before they
 * call AttachSdkEvents, and _sdk must be set by then.
 */
using System.Globalization;
using Engine.Services.Ads;
using Engine.Timing;
using R3;

namespace Halvern.AppManagers.Ads;

/// <summary>
/// The service's notifications. They may come on any thread at any point of a frame: each is moved to the
/// main loop and waits for the next update before it reads or changes anything, so they are handled in
/// the order they came. A kind of ad that has not started hears nothing.
/// </summary>
public sealed partial class AdMediationController
{
    /// <summary>
    /// Called once for each kind of ad that starts, up to three times. The flag keeps one
    /// subscription for all kinds; a second one would handle each event twice, so a single failed
    /// load would raise the retry counter by 2.
    /// </summary>
    private void AttachSdkEvents()
    {
        if (_sdkEventsAttached)
        {
            return;
        }

        _sdkEventsAttached = true;
        var sdk = _sdk!;
        sdk.AdLoaded += OnSdkAdLoaded;
        sdk.AdLoadFailed += OnSdkAdLoadFailed;
        sdk.AdDisplayed += OnSdkAdDisplayed;
        sdk.AdDisplayFailed += OnSdkAdDisplayFailed;
        sdk.AdHidden += OnSdkAdHidden;
        sdk.RewardReceived += OnSdkRewardReceived;
        sdk.RevenuePaid += OnSdkRevenuePaid;
    }

    private void DetachSdkEvents()
    {
        // The service is only fetched in OnEnabled, so an object destroyed without being enabled
        // has nothing to detach.
        if (_sdk == null)
        {
            return;
        }

        // OnEnabled adds this handler outside the flag's control, so it is removed even when no
        // kind of ad has started.
        _sdk.Initialised -= OnSdkInitialised;
        if (!_sdkEventsAttached)
        {
            return;
        }

        _sdkEventsAttached = false;
        _sdk.AdLoaded -= OnSdkAdLoaded;
        _sdk.AdLoadFailed -= OnSdkAdLoadFailed;
        _sdk.AdDisplayed -= OnSdkAdDisplayed;
        _sdk.AdDisplayFailed -= OnSdkAdDisplayFailed;
        _sdk.AdHidden -= OnSdkAdHidden;
        _sdk.RewardReceived -= OnSdkRewardReceived;
        _sdk.RevenuePaid -= OnSdkRevenuePaid;
    }

    /// <summary>
    /// IsDestroyed is read inside the posted callback, because the object may be destroyed between
    /// the event and its turn on the main loop.
    /// </summary>
    private void OnMainLoop(Action<AdMediationController> handler) => LoopTiming.Post(() =>
    {
        if (!IsDestroyed)
        {
            NextUpdate(handler);
        }
    });

    /// <summary>
    /// Callers ask when the notification is handled, not when it was raised, so a kind started in
    /// between does hear it. Any kind other than the two full-screen ones counts as the banner.
    /// </summary>
    private bool Started(AdKind kind) => kind switch
    {
        AdKind.Rewarded => _rewardedStarted,
        AdKind.Interstitial => _interstitialStarted,
        _ => _bannerStarted,
    };

    /// <summary>
    /// Repeated starts end in InitStart, which returns early once _initStarted is set.
    /// </summary>
    private void OnSdkInitialised(MediationStartInfo info) => OnMainLoop(c => c.InitStart(info));

    private void OnSdkAdLoaded(AdKind kind, AdInfo info) => OnMainLoop(c =>
    {
        if (!c.Started(kind))
        {
            return;
        }

        switch (kind)
        {
            case AdKind.Rewarded:
                c.OnRewardedAdLoadedEvent(info);
                break;
            case AdKind.Interstitial:
                c.OnInterstitialLoadedEvent();
                break;
            default:
                c.OnBannerAdLoadedEvent();
                break;
        }
    });

    private void OnSdkAdLoadFailed(AdKind kind, string adUnitId, AdError error) => OnMainLoop(c =>
    {
        if (!c.Started(kind))
        {
            return;
        }

        switch (kind)
        {
            case AdKind.Rewarded:
                c.OnRewardedAdLoadFailedEvent(error);
                break;
            case AdKind.Interstitial:
                c.OnInterstitialFailedEvent(error);
                break;
            default:
                c.OnBannerAdLoadFailedEvent(error);
                break;
        }
    });

    /// <summary>
    /// Banner notifications are dropped here: BannerIsActive follows the banner's loads and the
    /// show and hide commands instead.
    /// </summary>
    private void OnSdkAdDisplayed(AdKind kind, AdInfo info) => OnMainLoop(c =>
    {
        if (kind == AdKind.Rewarded && c._rewardedStarted)
        {
            c.OnRewardedAdDisplayedEvent(info);
        }
        else if (kind == AdKind.Interstitial && c._interstitialStarted)
        {
            c.OnInterstitialDisplayedEvent();
        }
    });

    private void OnSdkAdDisplayFailed(AdKind kind, AdInfo info, AdError error) => OnMainLoop(c =>
    {
        if (kind == AdKind.Rewarded && c._rewardedStarted)
        {
            c.OnRewardedAdFailedToDisplayEvent(info, error);
        }
        else if (kind == AdKind.Interstitial && c._interstitialStarted)
        {
            c.OnInterstitialAdFailedToDisplayEvent(info, error);
        }
    });

    private void OnSdkAdHidden(AdKind kind, AdInfo info) => OnMainLoop(c =>
    {
        if (kind == AdKind.Rewarded && c._rewardedStarted)
        {
            c.OnRewardedAdHiddenEvent(info);
        }
        else if (kind == AdKind.Interstitial && c._interstitialStarted)
        {
            c.OnInterstitialHiddenEvent();
        }
    });

    /// <summary>
    /// The event names no kind; a reward is taken to belong to the rewarded ad.
    /// </summary>
    private void OnSdkRewardReceived(AdInfo info) => OnMainLoop(c =>
    {
        if (c._rewardedStarted)
        {
            c.OnRewardedAdReceivedRewardEvent(info);
        }
    });

    private void OnSdkRevenuePaid(AdKind kind, AdInfo info) => OnMainLoop(c =>
    {
        if (!c.Started(kind))
        {
            return;
        }

        // The name serves the log only; revenue is tracked the same way for all kinds.
        var name = kind switch
        {
            AdKind.Rewarded => "OnRewardedAdRevenuePaidEvent",
            AdKind.Interstitial => "OnInterstitialAdRevenuePaidEvent",
            _ => "OnBannerAdRevenuePaidEvent",
        };
        c.Log(Invariant("I got {0}: adNetwork={1}; revenue={2}", name, info.NetworkName, info.Revenue));
        c.TrackAdRevenueEvent(info.AdUnitId, info);
    });

    private void OnRewardedAdLoadedEvent(AdInfo info)
    {
        Log("I got OnRewardedAdLoadedEvent: adNetwork=" + info.NetworkName);
        // The next failure counts as the first in a row again and waits 2 s.
        _rewardedLoadRetryAttempt = 0;
    }

    private void OnRewardedAdLoadFailedEvent(AdError error)
    {
        Log(Invariant("I got OnRewardedAdLoadFailedEvent: errorMessage={0}; errorCode={1}", error.Message, error.Code));
        // Each kind has its own counter, so failed interstitials do not lengthen this wait. The
        // third failure in a row raises the counter to 3 and waits 2^3 = 8 s; the fourth makes it
        // 4, capped at 3, so again 8 s.
        RetryLoad(ref _rewardedLoadRetryAttempt, static c => c.LoadRewarded());
    }

    private void OnRewardedAdFailedToDisplayEvent(AdInfo info, AdError error)
    {
        Log("I got OnRewardedAdFailedToDisplayEvent:" + DisplayFailure(info, error));
        // The command carries no kind: whichever show flow is waiting takes it as its own failure.
        AdFailedToDisplay.Execute(Unit.Default);
        LoadRewarded();
    }

    private void OnRewardedAdDisplayedEvent(AdInfo info)
    {
        Log("I got OnRewardedAdDisplayedEvent: adNetwork=" + info.NetworkName);
        RewardedAdShown.Execute(Unit.Default);
    }

    private void OnRewardedAdReceivedRewardEvent(AdInfo info)
    {
        Log("I got OnRewardedAdReceivedRewardEvent: adNetwork=" + info.NetworkName);
        // ShowRewardedAd clears this before each show and the hidden handler reads it, so an ad
        // closed early reports false.
        _shouldGetReward = true;
    }

    /// <summary>A reward that comes after this is not the closed ad's: it reports what was earned until now.</summary>
    private void OnRewardedAdHiddenEvent(AdInfo info)
    {
        Log("I got OnRewardedAdHiddenEvent: adNetwork=" + info.NetworkName);
        // Only queues the request for the next update, so the listeners of RewardedAdHidden run
        // before the service is asked for another ad.
        LoadRewarded();
        RewardedAdHidden.Execute(_shouldGetReward);
    }

    private void OnInterstitialLoadedEvent()
    {
        Log("I got OnInterstitialLoadedEvent");
        _interstitialLoadRetryAttempt = 0;
    }

    private void OnInterstitialFailedEvent(AdError error)
    {
        Log(Invariant("I got OnInterstitialFailedEvent: errorMessage={0}; errorCode={1}", error.Message, error.Code));
        RetryLoad(ref _interstitialLoadRetryAttempt, static c => c.LoadInterstitial());
    }

    private void OnInterstitialAdFailedToDisplayEvent(AdInfo info, AdError error)
    {
        Log("I got OnInterstitialAdFailedToDisplayEvent:" + DisplayFailure(info, error));
        AdFailedToDisplay.Execute(Unit.Default);
        LoadInterstitial();
    }

    private void OnInterstitialDisplayedEvent()
    {
        Log("I got OnInterstitialDisplayedEvent");
        InterstitialAdShown.Execute(Unit.Default);
    }

    private void OnInterstitialHiddenEvent()
    {
        Log("I got OnInterstitialHiddenEvent");
        LoadInterstitial();
        InterstitialAdHidden.Execute(Unit.Default);
    }

    private void OnBannerAdLoadedEvent()
    {
        Log("I got OnBannerAdLoadedEvent");
        _bannerIsLoaded = true;
        // Show and load may come in either order. A show before the first load only sets this
        // flag, and the load then reports the banner active; a load while the banner is hidden
        // only records that it is loaded.
        if (_bannerShouldBeShown)
        {
            // OnNext notifies even when the value is already true, which setting Value would not
            // do.
            _bannerIsActive.OnNext(true);
        }
    }

    /// <summary>Only logged: the banner's refresh keeps asking for it.</summary>
    private void OnBannerAdLoadFailedEvent(AdError error) =>
        Log(Invariant("I got OnBannerAdLoadFailedEvent: errorMessage={0}; errorCode={1}", error.Message, error.Code));

    /// <summary>
    /// Starts with a space because callers append it straight after a colon.
    /// </summary>
    private static string DisplayFailure(AdInfo info, AdError error) =>
        Invariant(" errorMessage={0}; errorCode={1}; adNetwork={2}", error.Message, error.Code, info.NetworkName);

    /// <summary>
    /// Numbers read the same on every device: 1.5 never becomes "1,5". Pass the service's texts as
    /// arguments, not within the format, where a brace would be read as a placeholder.
    /// </summary>
    private static string Invariant(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
