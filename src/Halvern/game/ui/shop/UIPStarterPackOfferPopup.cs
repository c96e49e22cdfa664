using Engine.UI;
using Halvern.AppManagers;
using Halvern.AppManagers.InAppPurchases;
using Halvern.Interfaces;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.UI;

/// <summary>
/// The one-time starter pack: its three gifts, the time left until the offer ends, in total hours so a
/// pack of several days reads "149:04:03", and the buy button with the store's price; a completed purchase
/// grants the pack and closes the popup. Interstitials wait from its show until its hide has ended.
/// </summary>
public sealed class UIPStarterPackOfferPopup : UIPopUpPanel, IWithClosingInGamePopups, IWithWindowOpenCloseSound
{
    /// <summary>The pack's name: the popup's title, and what the store's card shows while it is bought.</summary>
    public const string NAME_TERM = "Offers/StarterPackTitle";

    // Authored.
    internal Button? _closeButton;
    internal Label? _timerText;
    internal Image? _reward1Icon;
    internal Image? _reward2Icon;
    internal Image? _reward3Icon;
    internal Label? _reward1DescriptionText;
    internal Label? _reward2DescriptionText;
    internal Label? _reward3DescriptionText;
    internal Button? _buyButton;
    internal Label? _priceText;

    private readonly TimeLeftText _timeLeft = new();
    private readonly StoreOfferPurchase _purchase = new(ProductType.StarterPack, NAME_TERM);
    private MConfig? _mConfig;
    private MAds? _mAds;
    private MCashShop? _mCashShop;
    private int _adsDisableId;

    /// <summary>Fills the three rows with the pack's money, crystals and booster; the money follows the level shown now.</summary>
    public void SetupRewards()
    {
        var shop = _mConfig?.CashShop;
        GiftRow.Show(_reward1Icon, _reward1DescriptionText, shop?.StarterPackMoney);
        GiftRow.Show(_reward2Icon, _reward2DescriptionText, shop?.StarterPackCrystals);
        GiftRow.Show(_reward3Icon, _reward3DescriptionText, shop?.StarterPackBooster);
    }

    protected override async Task OnCreation()
    {
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mAds = await Managers.ResolveAsync<MAds>();
        _mCashShop = await Managers.ResolveAsync<MCashShop>();
        _adsDisableId = _mAds?.GetInterstitialTemporaryDisableId() ?? 0;
    }

    protected override void OnShowBegin()
    {
        _mAds?.TemporaryDisableAdsWithId(_adsDisableId);
        SetupRewards();
        _mCashShop?.TimeTillStarterPackOfferEnds
            .Select(static left => (int)Math.Truncate(left.TotalSeconds))
            .DistinctUntilChanged()
            .Subscribe(this, static (seconds, popup) => popup._timeLeft.Write(popup._timerText, seconds))
            .AddTo(ShowtimeDisposables);
        _closeButton?.Clicked
            .Subscribe(this, static (_, popup) => popup.Hide(true).RunParallel())
            .AddTo(ButtonsBindingsDisposables);
        _purchase.Bind(_buyButton, _priceText, ButtonsBindingsDisposables, HideIfOpen);
    }

    /// <summary>Whether a purchase of the pack waits for the store's answer.</summary>
    public bool PurchaseInProgress => _purchase.InProgress;

    protected override Task ShowAnimation(CancellationToken ct) => Task.CompletedTask;

    protected override Task HideAnimation(CancellationToken ct) => Task.CompletedTask;

    protected override void OnHideEnd() => _mAds?.ResumeAdsForId(_adsDisableId);

    private void HideIfOpen()
    {
        if (IsOpen.Value)
        {
            Hide(true).RunParallel();
        }
    }
}
