/*
 * Resolves its managers once at creation; every show then holds back interstitials, jumps to the
 * top of the column, binds the countdown and the back actions, and sets up the cards from the last
 * claimed index. While entries remain, that setup also starts a per-frame pass that lays the
 * column out again and switches input on and off. AnimateToNextCardTransition reads the last
 * claimed index from the manager, so it has to run after the claim is recorded there. It works in
 * two timed stages and shares _cardsTransitionInProgress with the per-frame pass.
 */
using Engine.Timing;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Interfaces;
using Halvern.Scenes;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// The chain offer's window: a scrollable column of reward cards taken strictly in order, the offer's time
/// left, and an all-claimed view once every entry is received. Received cards are not shown; a claim
/// collapses its card and unlocks the next one, and the window takes no input while that runs. The rules
/// and the stored progress belong to the chain-offer manager. Interstitials wait while it is open.
/// </summary>
public sealed class UIWChainOffer : UIWindow, IWithClosingInGamePopups
{
    // Authored.
    internal Button? _closeButton;
    internal Label? _offerDurationText;
    internal VerticalLayout? _cardsLg;
    internal ScrollView? _cardsScroll;
    internal UISmoothActiveStateSwitchWithFade? _allClaimedViewSwitch;
    internal List<UIEChainOfferRewardEntryCard> _rewardCards = new();
    internal List<UIENextArrowView> _rewardSeparationArrows = new();

    private readonly TimeLeftText _timeLeft = new();
    private MConfig? _mConfig;
    private MData? _mData;
    private MChainOffer? _mChainOffer;
    private MAds? _mAds;
    private int _adsDisableId;
    private bool _cardsTransitionInProgress;
    private bool _relayoutNextFrame;

    public ChainOfferSaveData? SaveData => _mData?.ChainOfferSD;

    public ChainOfferConfig? OfferConfig => _mConfig?.ChainOffer;

    /// <summary>True while a claimed card collapses and the next one unlocks.</summary>
    public bool CardsTransitionInProgress => _cardsTransitionInProgress;

    /// <summary>Moves the column to its top over <paramref name="duration"/> seconds of unscaled time, when it is not there.</summary>
    public void ScrollToTop(float duration)
    {
        // A normalized position of 1 is the top, so a column already there starts no animation.
        if (_cardsScroll == null || _cardsScroll.VerticalNormalized >= 1f)
        {
            return;
        }

        var scroll = _cardsScroll;
        // The start is read once, which keeps the movement linear in t: from 0.4, t = 0.5 gives
        // 0.7 and t = 1 lands exactly on 1.
        var from = scroll.VerticalNormalized;
        CorCol.LerpValue01(duration, TimeScaleType.UNSCALED, t => scroll.VerticalNormalized = from + ((1f - from) * t))
            .ToObservable()
            .Subscribe()
            .AddTo(ShowtimeDisposables);
    }

    /// <summary>Collapses the card just received and its arrow, then unlocks the next card or shows the all-claimed view.</summary>
    public void AnimateToNextCardTransition()
    {
        if (_mChainOffer == null || OfferConfig == null)
        {
            return;
        }

        _cardsTransitionInProgress = true;
        var last = _mChainOffer.GetLastClaimedRewardIndex();
        var entries = OfferConfig.OfferEntries.Count;
        if (last < 0 || last >= _rewardCards.Count)
        {
            _cardsTransitionInProgress = false;
            return;
        }

        var card = _rewardCards[last];
        // With 5 entries and last = 2, card 3 unlocks and arrow 2, which follows card 2, folds
        // away. With last = 4 there is neither a next card nor an arrow, and the all-claimed view
        // appears instead.
        var next = last + 1 < entries && last + 1 < _rewardCards.Count ? _rewardCards[last + 1] : null;
        var arrow = last < entries - 1 && last < _rewardSeparationArrows.Count ? _rewardSeparationArrows[last] : null;
        // Only the scale shrinks at first; the height keeps its place in the column until the
        // timer below fires. Both stages last as long as the height switch takes.
        card.MainScaleSizeSwitch?.SmoothSetActive(false);
        var duration = TimeSpan.FromSeconds(card.MainHeightSizeSwitch?.SwitchDuration ?? UISmoothActiveStateSwitchWithResize.STATE_SWITCH_DURATION);
        // The static lambda captures nothing and gets its state through the tuple, where "this"
        // has no inferred name and is therefore read as Item1.
        Observable.Timer(duration, LoopTiming.Time(TimeKind.Scaled))
            .Subscribe((this, card, next, arrow, duration), static (_, s) =>
            {
                s.card.MainHeightSizeSwitch?.SmoothSetActive(false);
                s.arrow?.FadeSmoothSwitch?.SmoothSetActive(false);
                s.arrow?.HeightSmoothSwitch?.SmoothSetActive(false);
                if (s.next != null)
                {
                    s.next.UpdateCardViewSmoothly(true);
                }
                else
                {
                    s.Item1._allClaimedViewSwitch?.SmoothSetActive(true);
                }

                // This second wait covers the height folding; the flag drops only at its end, and
                // the next per-frame pass can then give input back.
                Observable.Timer(s.duration, LoopTiming.Time(TimeKind.Scaled))
                    .Subscribe(s.Item1, static (_, w) => w._cardsTransitionInProgress = false)
                    .AddTo(s.Item1.ShowtimeDisposables);
            })
            .AddTo(ShowtimeDisposables);
    }

    protected override async Task OnCreation()
    {
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mData = await Managers.ResolveAsync<MData>();
        _mChainOffer = await Managers.ResolveAsync<MChainOffer>();
        _mAds = await Managers.ResolveAsync<MAds>();
        // One id serves the window's whole life: OnShowBegin disables with it and OnHideEnd must
        // resume with the same one. The fallback 0 reaches no manager, since both calls are
        // skipped when there is none.
        _adsDisableId = _mAds?.GetInterstitialTemporaryDisableId() ?? 0;
    }

    protected override void OnShowBegin()
    {
        _mAds?.TemporaryDisableAdsWithId(_adsDisableId);
        if (_cardsScroll != null)
        {
            _cardsScroll.VerticalNormalized = 1f;
        }

        _mChainOffer?.OfferTimeLeft
            .DistinctUntilChanged()
            .Subscribe(this, static (seconds, window) => window._timeLeft.WriteOrFinished(window._offerDurationText, seconds))
            .AddTo(ShowtimeDisposables);
        _closeButton?.Clicked.Subscribe(static _ => BackToMap().RunParallel()).AddTo(ButtonsBindingsDisposables);
        UiManager?.NativeBackActionExecuted.Subscribe(static _ => BackToMap().RunParallel()).AddTo(ButtonsBindingsDisposables);
        CardsOnShowSetup();
    }

    protected override Task ShowAnimation(CancellationToken ct) => Task.CompletedTask;

    protected override Task HideAnimation(CancellationToken ct) => Task.CompletedTask;

    protected override void OnHideEnd() => _mAds?.ResumeAdsForId(_adsDisableId);

    private static Task BackToMap() => UIM.ShowWindowWithTransition<UIWGameplay>(GameScreens.CROSS_FADE);

    private void CardsOnShowSetup()
    {
        if (_mChainOffer == null || OfferConfig == null || SaveData == null)
        {
            LogError("The chain-offer window was opened before the chain offer was ready; it shows no cards");
            return;
        }

        var last = _mChainOffer.GetLastClaimedRewardIndex();
        // An entry needs both a configuration and a saved slot: 6 configured entries with 5 saved
        // ones count as 5.
        var entries = Math.Min(OfferConfig.OfferEntries.Count, SaveData.RewardsData.Length);
        // Indexes start at 0, so with 5 entries last = 4 means that everything is received.
        if (last >= entries - 1)
        {
            foreach (var card in _rewardCards)
            {
                card.SceneObject.SetActive(false);
            }

            foreach (var arrow in _rewardSeparationArrows)
            {
                arrow.SceneObject.SetActive(false);
            }

            _allClaimedViewSwitch?.InstantSetActive(true);
            return;
        }

        _allClaimedViewSwitch?.InstantSetActive(false);
        for (var i = 0; i < _rewardCards.Count; i++)
        {
            var card = _rewardCards[i];
            if (i < entries)
            {
                // Received cards are set up too, though the line below hides them; cards beyond
                // the entry count are only hidden.
                card.InitialSetup(i, ButtonsBindingsDisposables);
            }

            card.SceneObject.SetActive(i < entries && i > last);
        }

        for (var i = 0; i < _rewardSeparationArrows.Count; i++)
        {
            var arrow = _rewardSeparationArrows[i];
            // Arrow i follows card i, so 5 entries use at most 4 arrows. With last = 1, arrows 2
            // and 3 stay, between cards 2, 3 and 4.
            var shown = i < entries - 1 && i > last;
            arrow.FadeSmoothSwitch?.InstantSetActive(shown);
            arrow.HeightSmoothSwitch?.InstantSetActive(shown);
        }

        // Only a transition's second timer clears this flag after a normal start, so one cut short
        // by hiding would otherwise keep input blocked on this show.
        _cardsTransitionInProgress = false;
        _relayoutNextFrame = false;
        Observable.EveryUpdate().Subscribe(this, static (_, window) => window.EveryFrame()).AddTo(ShowtimeDisposables);
    }

    /// <summary>The column is laid out anew one frame after a card or arrow resized; input waits while a claim or a transition runs.</summary>
    private void EveryFrame()
    {
        // The flag was set by the previous frame's pass, so the column also gets one more layout
        // after the last frame in which a resize was seen running.
        if (_relayoutNextFrame && _cardsLg != null)
        {
            _cardsLg.Enabled = false;
            _cardsLg.Enabled = true;
        }

        _relayoutNextFrame = false;
        var claiming = false;
        foreach (var card in _rewardCards)
        {
            _relayoutNextFrame |= card.IsHeightScaleAnimationInProgress;
            claiming |= card.IsClaimAnimationInProgress;
        }

        foreach (var arrow in _rewardSeparationArrows)
        {
            _relayoutNextFrame |= arrow.SceneObject.ActiveSelf && arrow.HeightSmoothSwitch?.IsAnimationInProgress == true;
        }

        if (CG != null)
        {
            // Set anew each frame from both conditions, so a value written to it elsewhere lasts
            // only until the next pass.
            CG.Interactable = !(_cardsTransitionInProgress || claiming);
        }
    }
}
