/*
 * Turns a star choice into a stored status, an analytics event and, for five stars, a visit to the
 * store page. OnCreation resolves the managers and one ad-disable id; each show then resets the
 * choice and binds the clicks in OnShowBegin, starts the pulses in OnShowEnd, and releases the ads
 * and stops the pulses in OnHideEnd. Choose writes _rated and Rate reads it later; Rate and Close
 * both finish by hiding the popup. OpenedFromManager decides whether a dismissal is recorded and
 * is cleared after each hide, so an opener that wants it must set it every time.
 */
using Engine;
using Engine.Device;
using Engine.Scenes;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Interfaces;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.UI;

/// <summary>
/// Asks the player to rate the game with one to five stars: five send the player to the store's page of
/// the game, fewer are only recorded. Opened by the rate-us pacing (<see cref="OpenedFromManager"/>) or from
/// the settings; only a dismissal of a paced popup is recorded. No interstitial is shown while it is open.
/// </summary>
public sealed class UIPRateUsPopup : UIPopUpPanel, IWithClosingInGamePopups
{
    /// <summary>The store's page of an application, addressed by its identifier.</summary>
    public const string STORE_DETAILS_PATH = "/store/apps/details?id=";

    // Authored.
    internal Button? _closeButton;
    internal Button? _rateButton;
    internal CanvasGroup? _rateButtonCG;
    internal SceneObject? _tooltipGO;
    internal List<UIEStar> _rateStars = new();
    /// <summary>
    /// Seconds between the starts of neighbouring stars: with 0.1 the fifth star begins 0.4 s after
    /// the first.
    /// </summary>
    internal float _starsAnimationStartInterval = 0.1f;
    internal float _starsAnimationDuration = 0.4f;
    internal float _starsAnimationInterval = 2f;

    /// <summary>True when the rate-us pacing opened the popup; set by the opener before it shows.</summary>
    public bool OpenedFromManager;

    /// <summary>
    /// Position of the chosen star plus one; 0 means nothing is chosen yet, which Rate refuses.
    /// </summary>
    private int _rated;
    private MData? _mData;
    private MAds? _mAds;
    private int _adsDisableId;

    public Button? CloseButton => _closeButton;

    public Button? RateButton => _rateButton;

    public IReadOnlyList<UIEStar> RateStars => _rateStars;

    /// <summary>The address five stars open.</summary>
    public static string StoreAddress(string storeUrl) => storeUrl + STORE_DETAILS_PATH + DeviceInfo.Identifier;

    protected override async Task OnCreation()
    {
        OpenedFromManager = false;
        _mData = await Managers.ResolveAsync<MData>();
        _mAds = await Managers.ResolveAsync<MAds>();
        _adsDisableId = _mAds?.GetInterstitialTemporaryDisableId() ?? 0;
    }

    protected override void OnShowBegin()
    {
        // OnHideEnd releases this hold with the same id, so the two calls must stay paired.
        _mAds?.TemporaryDisableAdsWithId(_adsDisableId);
        SetRateButtonState(false);
        _tooltipGO?.SetActive(false);
        _rated = 0;
        _closeButton?.Clicked.Subscribe(this, static (_, p) => p.Close()).AddTo(ShowtimeDisposables);
        _rateButton?.Clicked.Subscribe(this, static (_, p) => p.Rate()).AddTo(ShowtimeDisposables);
        foreach (var star in _rateStars)
        {
            star.OnShow();
            star.SetActiveState(false);
        }

        for (var i = 0; i < _rateStars.Count; i++)
        {
            BindStarClick(_rateStars[i], i);
        }
    }

    protected override void OnShowEnd()
    {
        for (var i = 0; i < _rateStars.Count; i++)
        {
            // Every star has the same cycle, 0.4 + 2 = 2.4 s with the default values, so the
            // stagger set by the start delay holds on each repeat.
            _rateStars[i].Animate(_starsAnimationStartInterval * i, _starsAnimationDuration, _starsAnimationInterval);
        }
    }

    protected override void OnHideEnd()
    {
        _mAds?.ResumeAdsForId(_adsDisableId);
        foreach (var star in _rateStars)
        {
            star.OnHide();
        }

        // Cleared only after hiding, because Close and Rate read the flag before they hide the
        // popup.
        OpenedFromManager = false;
    }

    private static void ShowRealRateUs()
    {
        // A missing config or an empty address ends here with the popup still closing normally;
        // Rate has already stored the status by then.
        var storeUrl = Managers.Resolve<MConfig>()?.Urls.StoreUrl;
        if (string.IsNullOrEmpty(storeUrl))
        {
            Engine.Log.Warning("[RateUs] No store address is authored; the store page is not opened");
            return;
        }

        GameHost.Require.Device.OpenUrl(StoreAddress(storeUrl));
    }

    private void BindStarClick(UIEStar star, int index) =>
        star.MainButton?.Clicked
            .Subscribe((this, index), static (_, s) => s.Item1.Choose(s.index))
            .AddTo(ShowtimeDisposables);

    /// <summary>
    /// Lights the row up to the pressed star: index 2 lights stars 0, 1 and 2 and makes _rated 3. A
    /// later press replaces the choice.
    /// </summary>
    private void Choose(int index)
    {
        for (var j = 0; j < _rateStars.Count; j++)
        {
            _rateStars[j].SetActiveState(j <= index);
        }

        _rated = index + 1;
        SetRateButtonState(true);
    }

    /// <summary>
    /// Changes opacity only. The click binding stays in place while dimmed, which is how a press
    /// without a star reaches Rate and brings up the tooltip.
    /// </summary>
    private void SetRateButtonState(bool active)
    {
        if (_rateButtonCG != null)
        {
            _rateButtonCG.Alpha = active ? 1f : 0.5f;
        }
    }

    private void Close()
    {
        if (OpenedFromManager && _mData != null)
        {
            _mData.RateUsStatus.Value = (int)RateUsStatus.Closed;
            _mData.LastShownRateUsTime.Value = GameClock.Now;
            // Raised before the event is sent, so the first recorded dismissal reports 1, not 0.
            _mData.RateUsClosedCount.Value += 1;
            Managers.Resolve<MAnalytics>()?.TrackRateUsResult($"closed {_mData.RateUsClosedCount.Value} time", true);
        }

        Hide(true).RunParallel();
    }

    private void Rate()
    {
        if (_rated == 0)
        {
            _tooltipGO?.SetActive(true);
            return;
        }

        Managers.Resolve<MAnalytics>()?.TrackRateUsResult($"{_rated} stars", OpenedFromManager);
        if (_mData != null)
        {
            // Stored whichever way the popup was opened; the settings popup reads this status to
            // decide whether to offer its rate-us button.
            _mData.RateUsStatus.Value = (int)(_rated < 5 ? RateUsStatus.RatedLessThan5 : RateUsStatus.Rated5);
        }

        if (_rated >= 5)
        {
            ShowRealRateUs();
        }

        Hide(true).RunParallel();
    }
}
