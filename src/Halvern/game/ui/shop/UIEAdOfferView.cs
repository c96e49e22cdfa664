using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Orlick.Core.Extensions;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// The side-column view of one offer for a rewarded ad. It grows and fades in while its offer is active, shows
/// the reward and a timer fill that follows the offer's progress, and claims the reward: without an ad for a
/// free bubble, else for a watched ad. A claim first takes the offer away (its bubble, or the offer itself),
/// then flies the reward's icons from the button and grants the gift once they have arrived. Whoever places
/// the view binds it once to its offer.
/// </summary>
public sealed class UIEAdOfferView : MBWithLog
{
    public const float CLICK_THROTTLE = 0.5f;

    // Authored.
    internal AdOfferType _offerType = AdOfferType.MoneyBubble;
    internal UISmoothActiveStateSwitchWithResize? _resizeSwitch;
    internal UISmoothActiveStateSwitchWithFade? _fadeSwitch;
    internal Button? _adButton;
    internal Image? _timerImage;
    internal Label? _rewardAmountText;
    internal SceneObject? _defaultViewGo;
    internal SceneObject? _forFreeViewGo;
    internal bool _timerFillsUp;

    private readonly CompositeDisposable _activeDisposables = new();
    private IDisposable? _binding;
    private ForAdOffer? _offer;
    private MAds? _mAds;
    private MData? _mData;
    private MGiftFxSpawn? _mGiftFx;
    private COnCityBubble? _bubble;
    private bool _claimRunning;

    public AdOfferType OfferType => _offerType;

    public UISmoothActiveStateSwitchWithResize? ResizeSwitch => _resizeSwitch;

    public void InstantHide()
    {
        _resizeSwitch?.InstantSetActive(false);
        _fadeSwitch?.InstantSetActive(false);
    }

    /// <summary>Follows <paramref name="offer"/> for the life of the view; a later call replaces the earlier binding.</summary>
    public void Bind(ForAdOffer offer, MAds? mAds, MData? mData, MGiftFxSpawn? mGiftFx)
    {
        ArgumentNullException.ThrowIfNull(offer);
        _binding?.Dispose();
        (_offer, _mAds, _mData, _mGiftFx) = (offer, mAds, mData, mGiftFx);
        _binding = offer.IsActive
            .DistinctUntilChanged()
            .Subscribe(this, static (active, view) => view.OnOfferActive(active));
    }

    protected override void OnDestroyed()
    {
        _binding?.Dispose();
        _activeDisposables.Dispose();
    }

    private void OnOfferActive(bool active)
    {
        _activeDisposables.Clear();
        _resizeSwitch?.SmoothSetActive(active);
        _fadeSwitch?.SmoothSetActive(active);
        if (!active)
        {
            return;
        }

        var offer = _offer!;
        _bubble = offer.ActiveBubble.Value;
        if (_rewardAmountText != null)
        {
            _rewardAmountText.Text = offer.ConfigData.RewardGift?.Description ?? string.Empty;
        }

        if (_defaultViewGo != null && _forFreeViewGo != null)
        {
            var free = _bubble is { IsForFree: true };
            _forFreeViewGo.SetActive(free);
            _defaultViewGo.SetActive(!free);
        }

        offer.Progress01
            .Subscribe(this, static (p, view) =>
            {
                if (view._timerImage != null)
                {
                    view._timerImage.FillAmount = view._timerFillsUp ? p : 1f - p;
                }
            })
            .AddTo(_activeDisposables);
        _claimRunning = false;
        _adButton?.Clicked.OnThrottledClickAsObservable(CLICK_THROTTLE)
            .Where(this, static (_, view) => view._mAds?.AdInProgress.Value != true && !view._claimRunning)
            .Subscribe(this, static (_, view) => view.Claim().RunParallel())
            .AddTo(_activeDisposables);
    }

    private async Task Claim()
    {
        var offer = _offer!;
        var bubble = _bubble;
        _claimRunning = true;
        try
        {
            if (bubble is { IsForFree: true })
            {
                if (_mData != null)
                {
                    _mData.ForFreeMoneyBubbleGained.Value = true;
                }
            }
            else if (_mAds == null || !await _mAds.ShowRewarded(offer.ConfigData.AdPlacement))
            {
                return;
            }

            if (bubble != null)
            {
                bubble.DespawnWithAnimation.Execute(Unit.Default);
            }
            else
            {
                offer.EndOffer.Execute(Unit.Default);
            }

            var gift = offer.ConfigData.RewardGift;
            if (gift != null && _mGiftFx != null && _adButton != null)
            {
                _mGiftFx.SpawnGiftFx(gift.Type, _adButton.SceneObject.RectTransform!).RunParallel();
            }

            Sound.PlaySound(SoundTypes.GiftReceived);
            await GameTask.Delay(_mGiftFx?.AnimationDuration ?? 0f, TimeKind.Scaled);
            offer.GrantReward.Execute(Unit.Default);
        }
        finally
        {
            _claimRunning = false;
        }
    }
}
