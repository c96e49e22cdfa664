/*
 * Drives the side widgets with two sets of subscriptions. Those made once in OnCreation and kept
 * in _lifetime decide whether a widget is in or out; those made at each OnShowBegin write the
 * countdowns, handle the buttons and run FollowResizes every frame. Each widget pairs a resize
 * switch with a fade switch, and the two are set together. While a resize runs, FollowResizes
 * marks the widget's column through a flag and rebuilds its layout one frame later.
 */
using Engine.Scenes;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Scenes;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// The two columns at the edges of the gameplay window. Left: the ad-removal offer, the starter pack, the
/// race event (a look and a countdown per race state) and the chain offer. Right: the speed booster's
/// countdown and the rewarded side offers. Each widget slides in and out with its feature, and its column
/// closes up around it while it moves.
/// </summary>
public sealed class UIPSidePanels : UIPanel, IWindowDependentPanel
{
    // Authored.
    internal VerticalLayout? _leftSideLg;
    internal UISmoothActiveStateSwitchWithResize? _noAdsResizeSwitch;
    internal UISmoothActiveStateSwitchWithFade? _noAdsFadeSwitch;
    internal Button? _noAdsButton;
    internal UISmoothActiveStateSwitchWithResize? _starterPackResizeSwitch;
    internal UISmoothActiveStateSwitchWithFade? _starterPackFadeSwitch;
    internal Button? _starterPackButton;
    internal Label? _starterPackTimerText;
    internal UISmoothActiveStateSwitchWithResize? _raceEventResizeSwitch;
    internal UISmoothActiveStateSwitchWithFade? _raceEventFadeSwitch;
    internal Button? _raceEventButton;
    internal Label? _raceEventActivationPendingTimerText;
    internal Label? _raceEventRaceActiveTimerText;
    internal UISmoothActiveStateSwitchWithFade? _raceEventActivationPendingPart;
    internal UISmoothActiveStateSwitchWithFade? _raceEventRaceActivePart;
    internal UISmoothActiveStateSwitchWithFade? _raceEventFinishPendingPart;
    internal UISmoothActiveStateSwitchWithResize? _chainOfferResizeSwitch;
    internal UISmoothActiveStateSwitchWithFade? _chainOfferFadeSwitch;
    internal Button? _chainOfferButton;
    internal Label? _chainOfferTimerText;
    internal VerticalLayout? _rightSideLg;
    internal UISmoothActiveStateSwitchWithResize? _boosterX2TimerResizeSwitch;
    internal UISmoothActiveStateSwitchWithFade? _boosterX2TimerFadeSwitch;
    internal RectTransform? _boosterX2FxTargetRt;
    internal Label? _boosterX2TimerText;
    /// <summary>
    /// Must be filled before OnCreation reaches its loops, which hide and bind each view once; a
    /// view added later would get neither.
    /// </summary>
    internal readonly List<UIEAdOfferView> _offerViews = new();

    private readonly CompositeDisposable _lifetime = new();
    /// <summary>
    /// One writer serves the countdown labels of both columns through WriteCountdown.
    /// </summary>
    private readonly TimeLeftText _timeLeft = new();
    private MData? _mData;
    private MRaceEvent? _mRaceEvent;
    private MCashShop? _mCashShop;
    private MChainOffer? _mChainOffer;
    /// <summary>
    /// Null until OnCreation has resolved its managers, and still null afterwards when there is no
    /// race button.
    /// </summary>
    private RectTransform? _raceEventWidgetRt;
    /// <summary>
    /// Set when a resize was seen in this frame, and used by the next call of FollowResizes.
    /// </summary>
    private bool _leftRebuildDue;
    private bool _rightRebuildDue;

    /// <summary>Where booster rewards fly to.</summary>
    public RectTransform? BoosterX2FxTargetRt => _boosterX2FxTargetRt;

    /// <summary>Where race points fly to: the race button itself.</summary>
    public RectTransform? RaceEventWidgetRt => _raceEventWidgetRt;

    protected override async Task OnCreation()
    {
        _mData = await Managers.ResolveAsync<MData>();
        _mRaceEvent = await Managers.ResolveAsync<MRaceEvent>();
        _mChainOffer = await Managers.ResolveAsync<MChainOffer>();
        _mCashShop = await Managers.ResolveAsync<MCashShop>();
        var ads = await Managers.ResolveAsync<MAds>();
        var giftFx = await Managers.ResolveAsync<MGiftFxSpawn>();
        var offers = await Managers.ResolveAsync<MForAdOffers>();
        _raceEventWidgetRt = _raceEventButton?.SceneObject.RectTransform;

        // The widgets start hidden without animation, before the subscriptions below, so a feature
        // that is already running slides in from a known state.
        InstantSet(_noAdsResizeSwitch, _noAdsFadeSwitch, false);
        InstantSet(_starterPackResizeSwitch, _starterPackFadeSwitch, false);
        InstantSet(_raceEventResizeSwitch, _raceEventFadeSwitch, false);
        InstantSet(_chainOfferResizeSwitch, _chainOfferFadeSwitch, false);

        // These follow their features for the life of the panel, also while it is hidden.
        if (_mData != null)
        {
            // The value is inverted: a finished purchase hides the offer.
            _mData.NoAdsPurchased
                .Subscribe(this, static (bought, p) => SmoothSet(p._noAdsResizeSwitch, p._noAdsFadeSwitch, !bought))
                .AddTo(_lifetime);
            // The status is reduced to running or not before the duplicate filter, so a change
            // between two statuses that are both not InProgress starts no animation.
            _mData.StarterPackOfferStatus
                .Select(static status => status == StarterPackOfferStatusEnum.InProgress)
                .DistinctUntilChanged()
                .Subscribe(this, static (running, p) => SmoothSet(p._starterPackResizeSwitch, p._starterPackFadeSwitch, running))
                .AddTo(_lifetime);
        }

        // ShowRaceLook runs inside Select, ahead of the duplicate filter, on purpose. Going from
        // ActivationPending to RaceActive yields true twice: the inner parts swap, but the widget
        // as a whole does not slide in again.
        _mRaceEvent?.CurrentState
            .Select(this, static (state, p) => p.ShowRaceLook(state))
            .DistinctUntilChanged()
            .Subscribe(this, static (running, p) => SmoothSet(p._raceEventResizeSwitch, p._raceEventFadeSwitch, running))
            .AddTo(_lifetime);
        _mChainOffer?.IsOfferActive
            .DistinctUntilChanged()
            .Subscribe(this, static (running, p) => SmoothSet(p._chainOfferResizeSwitch, p._chainOfferFadeSwitch, running))
            .AddTo(_lifetime);

        InstantSet(_boosterX2TimerResizeSwitch, _boosterX2TimerFadeSwitch, false);
        foreach (var view in _offerViews)
        {
            view.InstantHide();
        }

        // The running timer becomes an on/off signal: 30 and 29.9 seconds both give true, so the
        // widget slides in once and slides out when the timer reaches zero.
        _mData?.SpeedBoosterActiveTimer
            .Select(static left => left > 0f)
            .DistinctUntilChanged()
            .Subscribe(this, static (running, p) => SmoothSet(p._boosterX2TimerResizeSwitch, p._boosterX2TimerFadeSwitch, running))
            .AddTo(_lifetime);
        foreach (var view in _offerViews)
        {
            // A view whose type has no offer is not bound and stays as InstantHide left it.
            if (offers?.GetOffer(view.OfferType) is { } offer)
            {
                view.Bind(offer, ads, _mData, giftFx);
            }
        }
    }

    protected override void OnDestroyed()
    {
        // The _lifetime subscriptions outlast hiding, so they end here; otherwise the managers'
        // streams would go on calling into a destroyed panel.
        _lifetime.Dispose();
        base.OnDestroyed();
    }

    protected override void OnShowBegin()
    {
        // Widgets can change size while the panel is hidden, so both columns are laid out afresh
        // and flags left from the last showing are dropped.
        RebuildColumn(_leftSideLg);
        RebuildColumn(_rightSideLg);
        _leftRebuildDue = _rightRebuildDue = false;
        Observable.EveryUpdate().Subscribe(this, static (_, p) => p.FollowResizes()).AddTo(ShowtimeDisposables);

        Bind(_noAdsButton, static _ => UIM.ShowPanel<UIPNoAdsPopup>(true).RunParallel());
        // TotalSeconds counts the whole span, so an hour and a half is written as 5400 seconds;
        // the fraction is cut off.
        _mCashShop?.TimeTillStarterPackOfferEnds
            .DistinctUntilChanged()
            .Subscribe(this, static (left, p) => p.WriteCountdown(p._starterPackTimerText, (int)left.TotalSeconds))
            .AddTo(ShowtimeDisposables);
        Bind(_starterPackButton, static _ => UIM.ShowPanel<UIPStarterPackOfferPopup>(true).RunParallel());
        if (_mRaceEvent != null)
        {
            // Both race countdowns are written whatever the state; ShowRaceLook decides which of
            // their parts is seen.
            _mRaceEvent.ActivationPendingTimeLeft
                .DistinctUntilChanged()
                .Subscribe(this, static (left, p) => p.WriteCountdown(p._raceEventActivationPendingTimerText, left))
                .AddTo(ShowtimeDisposables);
            _mRaceEvent.RaceTimeLeft
                .DistinctUntilChanged()
                .Subscribe(this, static (left, p) => p.WriteCountdown(p._raceEventRaceActiveTimerText, left))
                .AddTo(ShowtimeDisposables);
            // The state is read at the moment of the click, so the screen fits the current race
            // stage and not the one at showing.
            _raceEventButton?.Clicked
                .Subscribe(_mRaceEvent, static (_, race) => OpenRaceScreen(race.CurrentState.Value))
                .AddTo(ButtonsBindingsDisposables);
        }

        _mChainOffer?.OfferTimeLeft
            .DistinctUntilChanged()
            .Subscribe(this, static (left, p) => p.WriteCountdown(p._chainOfferTimerText, left))
            .AddTo(ShowtimeDisposables);
        Bind(_chainOfferButton, static _ => UIM.ShowWindowWithTransition<UIWChainOffer>(GameScreens.CROSS_FADE).RunParallel());
        // Rounding down before the duplicate filter limits writes to one per whole second: 12.9
        // and 12.1 both give 12. Below one second the label gets 0 while the widget is still in.
        _mData?.SpeedBoosterActiveTimer
            .Select(static left => (int)MathF.Floor(left))
            .DistinctUntilChanged()
            .Subscribe(this, static (left, p) => p.WriteCountdown(p._boosterX2TimerText, left))
            .AddTo(ShowtimeDisposables);
    }

    /// <summary>
    /// NotInProgress matches no case, so a click in that state opens nothing.
    /// </summary>
    private static void OpenRaceScreen(MRaceEvent.EventState state)
    {
        switch (state)
        {
            case MRaceEvent.EventState.ActivationPending:
                UIM.ShowPanel<UIPRaceEventActivationPopup>(true).RunParallel();
                break;
            case MRaceEvent.EventState.RaceActive or MRaceEvent.EventState.FinishPending:
                UIM.ShowWindowWithTransition<UIWRaceEvent>(GameScreens.CROSS_FADE).RunParallel();
                break;
        }
    }

    private static void InstantSet(UISmoothActiveStateSwitchWithResize? resize, UISmoothActiveStateSwitchWithFade? fade, bool active)
    {
        resize?.InstantSetActive(active);
        fade?.InstantSetActive(active);
    }

    private static void SmoothSet(UISmoothActiveStateSwitchWithResize? resize, UISmoothActiveStateSwitchWithFade? fade, bool active)
    {
        resize?.SmoothSetActive(active);
        fade?.SmoothSetActive(active);
    }

    private static void RebuildColumn(VerticalLayout? column)
    {
        if (column?.SceneObject.RectTransform is { } rect)
        {
            UiLayout.RebuildNow(rect);
        }
    }

    private static bool Animating(UISmoothActiveStateSwitchWithResize? resize) => resize?.IsAnimationInProgress == true;

    /// <summary>
    /// The action travels as the subscription's state, which keeps the lambda static. A null button
    /// skips the whole chain, including AddTo.
    /// </summary>
    private void Bind(Button? button, Action<Unit> open) =>
        button?.Clicked.Subscribe(open, static (_, o) => o(Unit.Default)).AddTo(ButtonsBindingsDisposables);

    /// <summary>Sets the race widget's look for <paramref name="state"/> and answers whether the widget is shown.</summary>
    private bool ShowRaceLook(MRaceEvent.EventState state)
    {
        // At most one part is active, since each is compared with the same state; in NotInProgress
        // all three go out along with the widget.
        _raceEventActivationPendingPart?.SmoothSetActive(state == MRaceEvent.EventState.ActivationPending);
        _raceEventRaceActivePart?.SmoothSetActive(state == MRaceEvent.EventState.RaceActive);
        _raceEventFinishPendingPart?.SmoothSetActive(state == MRaceEvent.EventState.FinishPending);
        return state != MRaceEvent.EventState.NotInProgress;
    }

    /// <summary>A column is laid out again in the frame after one of its widgets was seen resizing.</summary>
    private void FollowResizes()
    {
        // Last frame's flags are used before new ones are taken. When a resize ends, the flag from
        // its last animated frame still causes one more rebuild, so the column settles on the
        // final size.
        if (_leftRebuildDue)
        {
            RebuildColumn(_leftSideLg);
        }

        if (_rightRebuildDue)
        {
            RebuildColumn(_rightSideLg);
        }

        _leftRebuildDue = Animating(_noAdsResizeSwitch) || Animating(_starterPackResizeSwitch) || Animating(_raceEventResizeSwitch) || Animating(_chainOfferResizeSwitch);
        _rightRebuildDue = Animating(_boosterX2TimerResizeSwitch);
        foreach (var view in _offerViews)
        {
            // Adds to the booster's result from the line above, so one resizing view is enough to
            // mark the right column.
            _rightRebuildDue |= Animating(view.ResizeSwitch);
        }
    }

    private void WriteCountdown(Label? label, int seconds) => _timeLeft.Write(label, seconds);
}
