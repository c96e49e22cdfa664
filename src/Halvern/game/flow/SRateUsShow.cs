using Engine.Timing;
using Halvern.AppManagers;
using Halvern.UI;
using Orlick.Core.ECS;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Modules.Network;
using R3;

namespace Halvern.Systems;

/// <summary>
/// Asks for a rating a few minutes into the first gameplay of a run, and again on a later run a day after
/// the popup was closed without a rating, up to a number of closings; never once rated. Interstitials are
/// held off from shortly before the popup opens until shortly after it closes.
/// </summary>
public sealed class SRateUsShow : BaseSystem
{
    private const double HOURS_BEFORE_ASKING_AGAIN = 23;

    /// <summary>Authored: seconds from the first continent gameplay of the run to the sequence.</summary>
    internal int _secondsSinceStartupToShow = 300;

    /// <summary>Authored: seconds interstitials are held off before the popup opens.</summary>
    internal int _disableAdsForSecondsBeforeShow = 60;

    /// <summary>Authored: seconds after the popup closes before interstitials resume.</summary>
    internal int _enableAdsAfterClosingInSeconds = 20;

    /// <summary>Authored: the popup returns after a closing only while the closings are at most this many.</summary>
    internal int _maxClosedTimesBeforeStopShowing = 2;

    private RateUsStatus _currentStatus;
    private int _adsDisableId;
    private MAds? _mAds;
    private MData? _mData;
    private MNetwork? _mNetwork;
    private UIPRateUsPopup? _popup;

    protected override async Task OnSystemEnable()
    {
        _mAds = await Managers.ResolveAsync<MAds>();
        _mData = await Managers.ResolveAsync<MData>();
        _mNetwork = await Managers.ResolveAsync<MNetwork>();
        var gameMode = await Managers.ResolveAsync<MGameMode>();
        if (_mAds == null || _mData == null || _mNetwork == null || gameMode == null)
        {
            LogError("A manager that the rate-us offer needs is not available; it is never offered");
            return;
        }

        _currentStatus = (RateUsStatus)_mData.RateUsStatus.Value;
        _adsDisableId = _mAds.GetInterstitialTemporaryDisableId();
        DelayedInit(gameMode).RunParallel();
    }

    private static bool IsRated(int status) => status is (int)RateUsStatus.Rated5 or (int)RateUsStatus.RatedLessThan5;

    private async Task DelayedInit(MGameMode gameMode)
    {
        // Start-up does not wait for the popup.
        var enabling = Enabling;
        _popup = await UIM.ResolveUIEntityAsync<UIPRateUsPopup>();
        if (_popup == null)
        {
            LogError("The rate-us popup is not available; it is never offered");
            return;
        }

        await gameMode.CurrentGameMode.Where(static mode => mode == GameMode.ContinentGameplay).FirstAsync();
        if (!IsCurrentEnabling(enabling))
        {
            return;
        }

        switch (_currentStatus)
        {
            case RateUsStatus.Rated5:
            case RateUsStatus.RatedLessThan5:
                return;
            case RateUsStatus.NeverShown:
                BindShowRateUs();
                return;
            case RateUsStatus.Closed:
                var hours = (GameClock.Now - _mData!.LastShownRateUsTime.Value).TotalHours;
                if (_mData.RateUsClosedCount.Value <= _maxClosedTimesBeforeStopShowing && hours > HOURS_BEFORE_ASKING_AGAIN)
                {
                    BindShowRateUs();
                }

                return;
            default:
                LogError($"The stored rate-us status {(int)_currentStatus} is out of range; the popup is not offered in this run");
                return;
        }
    }

    private void BindShowRateUs() =>
        Observable.Timer(TimeSpan.FromSeconds(_secondsSinceStartupToShow), LoopTiming.Time(TimeKind.Scaled))
            .Where(this, static (_, s) => !IsRated(s._mData!.RateUsStatus.Value))

            // Only offered with a connection; offline it waits, and interstitials stay free meanwhile.
            .SelectMany(_ => _mNetwork!.Status.Where(static status => status == MNetwork.InternetStatus.Reachable).Take(1))
            .Take(1)
            .Subscribe(this, static (_, s) => s.ActivateRateUsSequence())
            .AddTo(LifetimeDisposables);

    private void ActivateRateUsSequence()
    {
        _mAds!.TemporaryDisableAdsWithId(_adsDisableId);
        Observable.Timer(TimeSpan.FromSeconds(_disableAdsForSecondsBeforeShow), LoopTiming.Time(TimeKind.Scaled))
            .Subscribe(this, static (_, s) => s.ShowPopup())
            .AddTo(LifetimeDisposables);
    }

    private void ShowPopup()
    {
        if (IsRated(_mData!.RateUsStatus.Value))
        {
            _mAds!.ResumeAdsForId(_adsDisableId);
            return;
        }

        var popup = _popup!;
        popup.OpenedFromManager = true;
        popup.Show().RunParallel();
        popup.IsOpen.Pairwise().Where(static change => change.Previous && !change.Current).Take(1)
            .Delay(TimeSpan.FromSeconds(_enableAdsAfterClosingInSeconds), LoopTiming.Time(TimeKind.Scaled))
            .Subscribe(this, static (_, s) => s._mAds!.ResumeAdsForId(s._adsDisableId))
            .AddTo(LifetimeDisposables);
    }
}
