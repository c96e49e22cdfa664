/*
 * Shows one chain-offer entry and runs its claim. InitialSetup paints the card for an index and
 * binds one button; a click claims if the manager calls the reward ready, or else plays a rewarded
 * ad and asks again. Claims pass through ClaimOnce, which admits one at a time, into
 * StartRewardsClaimSequence, which animates, grants the gifts and asks the window to move on.
 * Progress lives in the manager's save data, and the offer number taken at the start of a claim
 * keeps its grants from being recorded in a later offer. The managers arrive asynchronously after
 * creation, and InitialSetup only logs an error until the offer manager is there.
 */
using System.Globalization;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// One entry of the chain offer: its gifts, and a free button or an ad button with the ads watched of the ads
/// needed. Only the current card (the one after the received run) is unlocked. Its claim fades the buttons
/// out and the claimed mark in, flies and grants the gifts (chests last, each waiting until the items' chest
/// screen has closed, queued openings included), records each gift as it is granted, and hands over to the
/// window's move to the next card.
/// </summary>
public sealed class UIEChainOfferRewardEntryCard : MBWithLog
{
    /// <summary>
    /// Filled with the index plus one, so entry 0 reads "Chain offer reward 1"; it names both the
    /// source of a grant and the placement of the ad.
    /// </summary>
    public const string REWARD_SOURCE_FORMAT = "Chain offer reward {0}";
    public const string REQUIREMENT_FORMAT = "{0}/{1}";

    private const float AFTER_CHEST_GRANT_DELAY = 0.5f;
    private const float AFTER_CHEST_SCREEN_DELAY = 0.25f;
    private const float UNLOCK_EXTRA_DELAY = 0.1f;

    // Authored.
    internal Color _defaultCardOutlineColor;
    internal Color _defaultCardFillColor;
    internal Color _defaultRewardsFillColor;
    internal Color _currentCardOutlineColor;
    internal Color _currentCardFillColor;
    internal Color _currentRewardsFillColor;
    internal UIColorSmoothSwitch? _cardOutlineColorSwitch;
    internal UIColorSmoothSwitch? _cardFillColorSwitch;
    internal UIColorSmoothSwitch? _rewardsFillColorSwitch;
    internal UIEGiftsList? _giftsList;
    internal UISmoothActiveStateSwitchWithResize? _mainHeightSizeSwitch;
    internal UISmoothActiveStateSwitchWithResize? _mainScaleSizeSwitch;
    internal UISmoothActiveStateSwitchWithFade? _claimedPartFadeSwitch;
    internal UIScalePulseOneTimeAnimation? _claimedPartScalePulseAnimation;
    internal UISmoothActiveStateSwitchWithFade? _buttonsPartFadeSwitch;
    internal UISmoothActiveStateSwitchWithFade? _buttonsTintFadeSwitch;
    internal Button? _forFreeButton;
    internal Button? _forAdButton;
    internal Label? _forAdRequirementText;
    internal SceneObject? _lockGo;
    internal Animator? _lockAnimator;
    internal string _lockOpenAnimationName = "Open";

    /// <summary>
    /// Holds the click binding and the wait for the lock animation's end; cleared on a new setup
    /// and at the start of a claim.
    /// </summary>
    private readonly CompositeDisposable _cardDisposables = new();
    private MAds? _mAds;
    private MGiftFxSpawn? _mGiftFx;
    private MChainOffer? _mChainOffer;
    private MGachaItems? _mGacha;
    private UIWChainOffer? _uiwChainOffer;
    private int _rewardIndex;
    /// <summary>
    /// For the outside to read, and reset by InitialSetup, unlike the flag below.
    /// </summary>
    private bool _claimAnimationInProgress;
    /// <summary>
    /// Guards ClaimOnce and is reset only when the sequence ends, so setting the card up anew in
    /// the middle of a claim doesn't let a second one start.
    /// </summary>
    private bool _isClaimSequenceRunning;
    private bool _adInProgress;

    public UISmoothActiveStateSwitchWithResize? MainHeightSizeSwitch => _mainHeightSizeSwitch;

    public UISmoothActiveStateSwitchWithResize? MainScaleSizeSwitch => _mainScaleSizeSwitch;

    /// <summary>
    /// An inactive card reports no animation, so a window polling the cards isn't held up by a
    /// hidden one.
    /// </summary>
    public bool IsHeightScaleAnimationInProgress => SceneObject.ActiveSelf && _mainHeightSizeSwitch?.IsAnimationInProgress == true;

    public bool IsClaimAnimationInProgress => SceneObject.ActiveSelf && _claimAnimationInProgress;

    /// <summary>The entry shown.</summary>
    public int RewardIndex => _rewardIndex;

    private float HeightDuration => _mainHeightSizeSwitch?.SwitchDuration ?? UISmoothActiveStateSwitchWithResize.STATE_SWITCH_DURATION;

    /// <summary>Shows entry <paramref name="rewardIndex"/> at once and binds its buttons into the card's set and <paramref name="disposables"/>.</summary>
    public void InitialSetup(int rewardIndex, CompositeDisposable disposables)
    {
        ArgumentNullException.ThrowIfNull(disposables);
        // Drops the click binding of the entry shown before; otherwise one press would be handled
        // twice.
        _cardDisposables.Clear();
        _rewardIndex = rewardIndex;
        _claimAnimationInProgress = false;
        _adInProgress = false;
        var offer = _mChainOffer;
        var config = offer?.OfferConfig.OfferEntries;
        // The index must lie within both the configuration and the saved progress, whose lengths
        // can differ.
        if (offer == null || config == null || rewardIndex >= config.Count || rewardIndex >= offer.SaveData.RewardsData.Length)
        {
            LogError($"No chain offer entry {rewardIndex} to show");
            return;
        }

        var entry = config[rewardIndex];
        var saved = offer.SaveData.RewardsData[rewardIndex];
        // If the last claimed entry is 1, entry 2 is current; earlier and later ones get the
        // default colours, the tint and the lock.
        var current = offer.GetLastClaimedRewardIndex() + 1 == rewardIndex;
        SetColors(current, smooth: false);
        _giftsList?.Setup(entry.Rewards);
        _mainHeightSizeSwitch?.InstantSetActive(true);
        _mainScaleSizeSwitch?.InstantSetActive(true);
        _claimedPartFadeSwitch?.InstantSetActive(saved.IsReceived);
        _claimedPartScalePulseAnimation?.ResetToDefault();
        _buttonsPartFadeSwitch?.InstantSetActive(!saved.IsReceived);
        _buttonsTintFadeSwitch?.InstantSetActive(!current);
        _forFreeButton?.SceneObject.SetActive(entry.IsFree);
        _forAdButton?.SceneObject.SetActive(!entry.IsFree);
        WriteRequirement(saved.RewardedAdsWatched, entry.RewardAdsRequirement);
        _lockGo?.SetActive(!current);
        if (saved.IsReceived)
        {
            return;
        }

        // Entries that are still locked are bound too, so a card needs no new binding when it
        // becomes current.
        var button = entry.IsFree ? _forFreeButton : _forAdButton;
        button?.Clicked
            .Subscribe(this, static (_, card) => card.OnClaimClick())
            .AddTo(_cardDisposables)
            .AddTo(disposables);
    }

    /// <summary>Brings the card's look to whether it is now current; the card that becomes current unlocks with its lock animation.</summary>
    public void UpdateCardViewSmoothly(bool smooth)
    {
        // Without the manager this gives -2 + 1 = -1, which matches no entry, so the card is drawn
        // as not current.
        var current = (_mChainOffer?.GetLastClaimedRewardIndex() ?? -2) + 1 == _rewardIndex;
        SetColors(current, smooth);
        if (!current)
        {
            _buttonsTintFadeSwitch?.SmoothSetActive(true);
            return;
        }

        // The lock has to be active before Unlock runs: it covers the buttons during the wait
        // there and is what the opening animation plays on.
        _lockGo?.SetActive(true);
        Unlock().RunParallel();
    }

    public void ClaimRewards() => ClaimOnce().RunParallel();

    /// <summary>A gift counts as granted only for the offer the claim began in.</summary>
    public bool IsGiftGranted(int giftIndex, int claimedOfferNumber) =>
        _mChainOffer != null && claimedOfferNumber == _mChainOffer.SaveData.OfferShownCount && _mChainOffer.IsRewardGiftGranted(_rewardIndex, giftIndex);

    /// <summary>A gift is granted even when the offer changed meanwhile, but then not recorded.</summary>
    public void GrantGift(ChainOfferEntryData entry, int giftIndex, int claimedOfferNumber)
    {
        ArgumentNullException.ThrowIfNull(entry);
        // Skips a gift already recorded, so a claim that is run again grants only what is left.
        // After a change of offer the check is false and the gift is granted.
        if (IsGiftGranted(giftIndex, claimedOfferNumber))
        {
            return;
        }

        entry.Rewards[giftIndex].Grant(string.Format(CultureInfo.InvariantCulture, REWARD_SOURCE_FORMAT, _rewardIndex + 1));
        // The same entry index means another reward in a new offer, so the record is written only
        // while the offer number still matches.
        if (_mChainOffer != null && _mChainOffer.SaveData.OfferShownCount == claimedOfferNumber)
        {
            _mChainOffer.TrackRewardGiftGrant(_rewardIndex, giftIndex);
        }
    }

    /// <summary>
    /// Needs the offer manager resolved and a valid index. The guard against a second run is in
    /// ClaimOnce, so calls go through there.
    /// </summary>
    public async Task StartRewardsClaimSequence()
    {
        // Unbinds the button first, so presses during the fade do nothing.
        _cardDisposables.Clear();
        _claimAnimationInProgress = true;
        var offer = _mChainOffer!;
        var entry = offer.OfferConfig.OfferEntries[_rewardIndex];
        // The offer can change during any of the waits below; this number is compared afterwards
        // to notice it.
        var n = offer.SaveData.OfferShownCount;
        var buttonsFade = _buttonsPartFadeSwitch?.SwitchDuration ?? 0f;
        var claimedFade = _claimedPartFadeSwitch?.SwitchDuration ?? 0f;
        // The scroll is given the length of both fades together, so it runs alongside them.
        _uiwChainOffer?.ScrollToTop(buttonsFade + claimedFade);
        _buttonsPartFadeSwitch?.SmoothSetActive(false);
        await Wait(buttonsFade);
        _claimedPartFadeSwitch?.SmoothSetActive(true);
        // The pulse starts before the mark has fully faded in: with a fade of 0.4 seconds, after
        // 0.3.
        await Wait(0.75f * claimedFade);
        _claimedPartScalePulseAnimation?.Pulse();
        await Wait(_claimedPartScalePulseAnimation?.AnimationDuration ?? 0f);
        Sound.PlaySound(SoundTypes.GiftReceived);
        await GrantAll(entry, n);
        // An entry without gifts never reaches the per-gift record in GrantGift, so its claim is
        // recorded here.
        if (entry.Rewards.Count == 0 && offer.SaveData.OfferShownCount == n)
        {
            offer.TrackRewardClaim(_rewardIndex);
        }

        // Cleared before the window is called, so its transition already finds this card idle.
        _claimAnimationInProgress = false;
        // With another offer running, the move to the next card would act on the wrong entries, so
        // it is left out.
        if (offer.SaveData.OfferShownCount == n)
        {
            _uiwChainOffer?.AnimateToNextCardTransition();
        }
    }

    protected override void OnCreated() => Resolve().RunParallel();

    protected override void OnDestroyed() => _cardDisposables.Dispose();

    private static Task Wait(float seconds) => GameTask.Delay(seconds, TimeKind.Scaled);

    private async Task Resolve()
    {
        _mAds = await Managers.ResolveAsync<MAds>();
        _mGiftFx = await Managers.ResolveAsync<MGiftFxSpawn>();
        // Each field stays null until its own await ends, which is why the other methods test for
        // null.
        _mChainOffer = await Managers.ResolveAsync<MChainOffer>();
        _mGacha = await Managers.ResolveAsync<MGachaItems>();
        _uiwChainOffer = await UIM.ResolveUIEntityAsync<UIWChainOffer>();
    }

    private void OnClaimClick()
    {
        if (_mChainOffer == null)
        {
            return;
        }

        // Readiness is asked first, so an entry whose ads are all watched is claimed and doesn't
        // play another.
        if (_mChainOffer.IsRewardReadyForClaim(_rewardIndex))
        {
            ClaimRewards();
            return;
        }

        // A free entry that isn't ready ignores the press; an ad entry starts an ad unless one is
        // already running.
        if (!_mChainOffer.OfferConfig.OfferEntries[_rewardIndex].IsFree && !_adInProgress)
        {
            WatchAd().RunParallel();
        }
    }

    private async Task WatchAd()
    {
        _adInProgress = true;
        var granted = _mAds != null && await _mAds.ShowRewarded(string.Format(CultureInfo.InvariantCulture, REWARD_SOURCE_FORMAT, _rewardIndex + 1));
        _adInProgress = false;
        if (!granted || _mChainOffer == null)
        {
            return;
        }

        // The view is counted before the label and the readiness check, since both read the saved
        // progress. The last ad needed thus leads straight to the claim, with no further press.
        _mChainOffer.TrackRewardAdView(_rewardIndex);
        WriteRequirement(_mChainOffer.SaveData.RewardsData[_rewardIndex].RewardedAdsWatched, _mChainOffer.OfferConfig.OfferEntries[_rewardIndex].RewardAdsRequirement);
        if (_mChainOffer.IsRewardReadyForClaim(_rewardIndex))
        {
            ClaimRewards();
        }
    }

    private async Task ClaimOnce()
    {
        if (_isClaimSequenceRunning)
        {
            return;
        }

        _isClaimSequenceRunning = true;
        try
        {
            await StartRewardsClaimSequence();
        }
        finally
        {
            // In a finally block, so a sequence that throws doesn't leave the card unclaimable.
            _isClaimSequenceRunning = false;
        }
    }

    /// <summary>Money and the like fly half a flight apart, then each chest waits for its own screen; chests come last.</summary>
    private async Task GrantAll(ChainOfferEntryData entry, int n)
    {
        var fx = _mGiftFx;
        var anyFlight = false;
        for (var g = 0; g < entry.Rewards.Count; g++)
        {
            var gift = entry.Rewards[g];
            // Chests are left for the second loop, and gifts recorded by an earlier run are passed
            // over.
            if (gift.Type == GiftType.GachaChest || IsGiftGranted(g, n))
            {
                continue;
            }

            if (fx != null && MGiftFxSpawn.HasAnimationForGiftType(gift.Type))
            {
                fx.SpawnGiftFx(gift.Type, IconOf(g)).RunParallel();
                anyFlight = true;
                // Each flown gift is granted in mid-flight, just as the next may start. With
                // flights of 1 second, three gifts start at 0, 0.5 and 1; a gift without an
                // animation is granted with no wait.
                await Wait(0.5f * fx.AnimationDuration);
            }

            GrantGift(entry, g, n);
        }

        if (anyFlight)
        {
            // Lets the last flight land before any chest opens: in the example above it started at
            // 1 and the loop ended at 1.5, so half a flight is left. A flight implies that fx is
            // not null.
            await Wait(0.5f * fx!.AnimationDuration);
        }

        for (var g = 0; g < entry.Rewards.Count; g++)
        {
            if (entry.Rewards[g].Type != GiftType.GachaChest || IsGiftGranted(g, n))
            {
                continue;
            }

            GrantGift(entry, g, n);
            // The pause and the extra frame give the chest screen time to open; checked at once,
            // it could still read as closed and the next chest would follow immediately.
            await Wait(AFTER_CHEST_GRANT_DELAY);
            await GameTask.NextFrame();
            // Compared with true so that a missing manager counts as closed and the claim doesn't
            // wait for ever.
            await GameTask.WaitUntil(() => _mGacha?.ChestOpeningIsAtLeastPartiallyOpen.CurrentValue != true);
            await GameTask.NextFrame();
            await Wait(AFTER_CHEST_SCREEN_DELAY);
        }
    }

    /// <summary>
    /// Falls back to the card's own rectangle when the list has no view for the gift, so a flight
    /// always has a starting point.
    /// </summary>
    private RectTransform IconOf(int index) =>
        _giftsList != null && index < _giftsList.GiftViewsCount ? _giftsList.GetGiftIconRt(index) : SceneObject.RectTransform!;

    private async Task Unlock()
    {
        // Waits until the card's height change is over, plus a tenth of a second, so the lock
        // opens on a card that has stopped resizing.
        await Wait(HeightDuration + UNLOCK_EXTRA_DELAY);
        _buttonsTintFadeSwitch?.SmoothSetActive(false);
        // Without an animator no end event would come to remove the lock, so it is hidden
        // directly.
        if (_lockAnimator == null)
        {
            _lockGo?.SetActive(false);
            return;
        }

        // The opened lock goes away at the end of its animation, so it no longer stops presses on the buttons.
        _lockAnimator.Finished.Take(1)
            .Subscribe(this, static (_, card) => card._lockGo?.SetActive(false))
            .AddTo(_cardDisposables);
        // Played only after the subscription above is in place, so the end of the animation can't
        // be missed.
        _lockAnimator.Play(_lockOpenAnimationName);
    }

    private void SetColors(bool current, bool smooth)
    {
        Switch(_cardOutlineColorSwitch, current ? _currentCardOutlineColor : _defaultCardOutlineColor, smooth);
        Switch(_cardFillColorSwitch, current ? _currentCardFillColor : _defaultCardFillColor, smooth);
        Switch(_rewardsFillColorSwitch, current ? _currentRewardsFillColor : _defaultRewardsFillColor, smooth);
    }

    private static void Switch(UIColorSmoothSwitch? colorSwitch, Color color, bool smooth)
    {
        if (smooth)
        {
            colorSwitch?.SmoothSwitchTo(color);
        }
        else
        {
            colorSwitch?.InstantSwitchTo(color);
        }
    }

    private void WriteRequirement(int watched, int needed)
    {
        if (_forAdRequirementText != null)
        {
            // One ad watched of three needed reads "1/3".
            _forAdRequirementText.Text = string.Format(CultureInfo.InvariantCulture, REQUIREMENT_FORMAT, watched, needed);
        }
    }
}
