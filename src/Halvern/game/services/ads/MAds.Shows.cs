using System.Globalization;
using Engine.Services;
using Engine.Services.Analytics;
using Engine.Timing;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// The rewarded and interstitial flows: checks, the show with sound and vibration muted, the wait for the
/// controller's end of the ad (bounded, so a service that never answers counts as a failed display), the
/// restore and the result, with each step reported to analytics.
/// </summary>
public sealed partial class MAds
{
    private const string REWARDED = "rewarded";
    private const string INTERSTITIAL = "interstitial";

    private bool _soundWasEnabled;
    private bool _musicWasEnabled;
    private bool _vibrationWasEnabled;

    // A second show may start during a show; only the first saves the switches and only the last restores them.
    private int _mutedShows;

    /// <summary>True when the reward is due: a Skip-It was spent, ads are off for development, or the ad was watched.</summary>
    public async Task<bool> ShowRewarded(string placement)
    {
        placement ??= string.Empty;
        if (HasAvailableSkipIt.Value)
        {
            _mData!.SpendSkipIt(1);
            Managers.Resolve<MAnalytics>()?.TrackSkipItCurrency("ad skip", placement, -1);
            Events.TrackMonetizationTokenUsed.Execute(1);
            return true;
        }

        OptionalLog("1) ShowRewarded START");
        if (_mConfig!.Dev.DisableAds)
        {
            OptionalLog("2) ShowRewarded END -> _mConfig.Dev.DisableAds");
            AdShowedSuccessfully.Execute(new ShowedAdData(AdType.Rewarded, 0));
            Events.TrackMonetizationTokenUsed.Execute(1);
            return true;
        }

        if (InterstitialWithTimerIsInProgress.Value)
        {
            return false;
        }

        var ready = IsRewardedAdAvailable();
        Managers.Resolve<MAnalytics>()?.TrackAdTryShow(REWARDED, placement, ready);
        if (!ready)
        {
            OptionalLog("2) ShowRewarded END -> !rewardedAvailable");
            GameAdEvent(GameAdAction.FailedShow, GameAdType.RewardedVideo, placement);
            AdFailedToShow.Execute(AdType.Rewarded);
            return false;
        }

        var show = await Play(AdType.Rewarded, placement);
        if (show.Failed)
        {
            return false;
        }

        Managers.Resolve<MAnalytics>()?.TrackAdWatch(REWARDED, placement, show.Reward);
        GameAdEvent(GameAdAction.Show, GameAdType.RewardedVideo, placement);
        if (!show.Reward)
        {
            OptionalLog(Invariant("7) ShowRewarded END -> adFailed={0} | rewardGranted={1}", show.Failed, show.Reward));
            return false;
        }

        GameAdEvent(GameAdAction.RewardReceived, GameAdType.RewardedVideo, placement);
        _lastShownAdTime = GameTime.RealtimeSinceStartup;
        AdShowedSuccessfully.Execute(new ShowedAdData(AdType.Rewarded, _lastShownAdTime - _lastShownAdDurationTimer));
        Events.TrackMonetizationTokenUsed.Execute(1);
        await GameTask.NextFrame();
        OptionalLog(Invariant("7) ShowRewarded END -> adFailed={0} | rewardGranted={1}", show.Failed, show.Reward));
        return true;
    }

    /// <summary>Shows an interstitial and drops the result.</summary>
    public Task ShowInterstitial(string placement) => ShowInterstitialWithResult(placement);

    /// <summary>True when the interstitial counted as shown; with ads off that is at once, with no ad.</summary>
    public async Task<bool> ShowInterstitialWithResult(string placement)
    {
        placement ??= string.Empty;
        OptionalLog("1) ShowInterstitial START");
        if (!AdsEnabled)
        {
            OptionalLog("2) ShowInterstitial END -> !_adsEnabled.Value");
            AdShowedSuccessfully.Execute(new ShowedAdData(AdType.Interstitial, 0));
            return true;
        }

        var ready = InterstitialAvailable;
        Managers.Resolve<MAnalytics>()?.TrackAdTryShow(INTERSTITIAL, placement, ready);
        if (!ready)
        {
            OptionalLog("2) ShowInterstitial END -> !interstitialAvailable");
            GameAdEvent(GameAdAction.FailedShow, GameAdType.Interstitial, placement);
            AdFailedToShow.Execute(AdType.Interstitial);
            return false;
        }

        var show = await Play(AdType.Interstitial, placement);
        if (show.Failed)
        {
            return false;
        }

        Managers.Resolve<MAnalytics>()?.TrackAdWatch(INTERSTITIAL, placement, true);
        GameAdEvent(GameAdAction.Show, GameAdType.Interstitial, placement);
        GameAdEvent(GameAdAction.RewardReceived, GameAdType.Interstitial, placement);
        _lastShownAdTime = GameTime.RealtimeSinceStartup;
        AdShowedSuccessfully.Execute(new ShowedAdData(AdType.Interstitial, _lastShownAdTime - _lastShownAdDurationTimer));
        OptionalLog(Invariant("7) ShowInterstitial END -> adFailed={0}", show.Failed));
        return true;
    }

    /// <summary>
    /// Shows the ready ad muted and waits for the controller's end of it (an interstitial two frames more),
    /// then restores the game; a failed display ends the flow here.
    /// </summary>
    private async Task<ShowWait> Play(AdType type, string placement)
    {
        var rewarded = type == AdType.Rewarded;
        var flow = rewarded ? "ShowRewarded" : "ShowInterstitial";
        var controller = _adMediatorController!;
        OptionalLog("2) " + flow + " in progress");
        BeginShow(type);
        (rewarded ? controller.ShowRewardedAd : controller.ShowInterstitialAd).Execute(Unit.Default);
        Managers.Resolve<MAnalytics>()?.TrackAdShow(rewarded ? REWARDED : INTERSTITIAL, placement);
        OptionalLog("3) " + flow + " in progress");
        var show = new ShowWait(flow);
        using (rewarded
            ? controller.RewardedAdHidden.Take(1).Subscribe((this, show), static (reward, s) =>
            {
                s.Item1.OptionalLog(Invariant("!) ShowRewarded -> _adMediatorController.RewardedAdHidden ({0})", reward));
                s.show.Hidden(reward);
            })
            : controller.InterstitialAdHidden.Take(1).Subscribe((this, show), static (_, s) =>
            {
                s.Item1.OptionalLog("!) ShowInterstitial -> _adMediatorController.InterstitialAdHidden");
                s.show.Hidden(reward: false);
            }))
        using (controller.AdFailedToDisplay.Take(1).Subscribe((this, show), static (_, s) =>
        {
            s.Item1.OptionalLog("!) " + s.show.Flow + " -> _adMediatorController.AdFailedToDisplay");
            s.show.DisplayFailed();
        }))
        {
            OptionalLog("4) " + flow + " in progress");
            await show.Ended(_showAdTimeout);
            if (!rewarded)
            {
                await GameTask.Frames(2);
            }
        }

        OptionalLog("5) " + flow + " in progress");
        RestoreSoundAndVibro();
        AdInProgress.Value = false;
        OptionalLog("6) " + flow + " in progress");
        if (show.Failed)
        {
            if (show.TimedOut)
            {
                LogWarning(Invariant("{0}: the ad service reported no end of the ad within {1} s; it counts as a failed display", flow, _showAdTimeout));
            }

            OptionalLog(Invariant("7) {0} END -> adFailed={1}", flow, show.Failed));
            AdFailedToShow.Execute(type);
        }

        return show;
    }

    private static void GameAdEvent(GameAdAction action, GameAdType type, string placement)
    {
        var services = GameServices.Current;
        services.GameAnalytics.AdEvent(action, type, services.AdMediation.SdkName, placement);
    }

    private static string Invariant(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    private void BeginShow(AdType type)
    {
        AdInProgress.Value = true;
        _lastShownAdDurationTimer = GameTime.RealtimeSinceStartup;
        AdStarted.Execute(type);
        TurnOffSoundAndVibro();

        // The ad takes the memory it needs from what the game no longer holds.
        GC.Collect();
    }

    /// <summary>The live switches only: the player's stored sound and vibration settings stay as they are.</summary>
    private void TurnOffSoundAndVibro()
    {
        if (_mutedShows++ > 0)
        {
            return;
        }

        if (Managers.Resolve<MSound>() is { } sound)
        {
            _soundWasEnabled = sound.SoundEnabled.Value;
            _musicWasEnabled = sound.MusicEnabled.Value;
            sound.SoundEnabled.Value = false;
            sound.MusicEnabled.Value = false;
        }

        if (Managers.Resolve<MVibrations>() is { } vibrations)
        {
            _vibrationWasEnabled = vibrations.VibrationsEnabled.Value;
            vibrations.VibrationsEnabled.Value = false;
        }
    }

    private void RestoreSoundAndVibro()
    {
        if (--_mutedShows > 0)
        {
            return;
        }

        _mutedShows = 0;
        if (Managers.Resolve<MSound>() is { } sound)
        {
            sound.SoundEnabled.Value = _soundWasEnabled;
            sound.MusicEnabled.Value = _musicWasEnabled;
        }

        if (Managers.Resolve<MVibrations>() is { } vibrations)
        {
            vibrations.VibrationsEnabled.Value = _vibrationWasEnabled;
        }
    }

    /// <summary>One show's end: hidden (with or without its reward), failed to display, or no answer in time; the first counts.</summary>
    private sealed class ShowWait
    {
        // Not run asynchronously: the flow goes on in the very update the controller reports the end.
        private readonly TaskCompletionSource _ended = new();
        private bool _done;

        public ShowWait(string flow) => Flow = flow;

        /// <summary>The flow's name in the log.</summary>
        public string Flow { get; }

        public bool Failed { get; private set; }

        public bool Reward { get; private set; }

        public bool TimedOut { get; private set; }

        public void Hidden(bool reward)
        {
            if (!_done)
            {
                Reward = reward;
                End();
            }
        }

        public void DisplayFailed()
        {
            if (!_done)
            {
                Failed = true;
                End();
            }
        }

        public async Task Ended(float timeoutSeconds)
        {
            using var timeout = new CancellationTokenSource();
            TimeOut(timeoutSeconds, timeout.Token).RunParallel();
            await _ended.Task;
            timeout.Cancel();
        }

        private async Task TimeOut(float seconds, CancellationToken cancellation)
        {
            await GameTask.Delay(seconds, TimeKind.Real, cancellation);
            if (!_done)
            {
                Failed = true;
                TimedOut = true;
                End();
            }
        }

        // The fields are set first: the awaiting flow runs on inside this call.
        private void End()
        {
            _done = true;
            _ended.SetResult();
        }
    }
}
