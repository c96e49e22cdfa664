using System.Globalization;
using Engine.Localization;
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
/// The ad-removal offer, with a subtitle whose "{theAds}" phrase is set in colour, and the buy button with
/// the store's price; a completed purchase switches the ads off for good and closes the popup. The subtitle is
/// built anew at every show, in the language of that moment. Interstitials wait from its show until its hide has ended.
/// </summary>
public sealed class UIPNoAdsPopup : UIPopUpPanel, IWithClosingInGamePopups, IWithWindowOpenCloseSound
{
    public const string PLACEHOLDER = "{theAds}";
    public const string HIGHLIGHT_FORMAT = "<color={0}>{1}</color>";

    /// <summary>The offer's name: the popup's title, and what the store's card shows while it is bought.</summary>
    public const string NAME_TERM = "Offers/NoAdsTitle";

    // Authored.
    internal Button? _closeButton;
    internal Label? _subTitleText;
    internal LocalizedTerm _subTitleLocalizationMain;
    internal LocalizedTerm _subTitleLocalizationSecondary;
    internal string _subtitleColorString = "#FFCC33";
    internal Button? _buyButton;
    internal Label? _priceText;

    private readonly StoreOfferPurchase _purchase = new(ProductType.NoAds, NAME_TERM);

    private MAds? _mAds;
    private int _adsDisableId;

    /// <summary>Every placeholder of the subtitle becomes the coloured phrase; a subtitle without one is shown as it is.</summary>
    public void ManageSubTitle()
    {
        if (_subTitleText == null)
        {
            return;
        }

        var phrase = string.Format(CultureInfo.InvariantCulture, HIGHLIGHT_FORMAT, _subtitleColorString, _subTitleLocalizationSecondary.Text);
        _subTitleText.Text = _subTitleLocalizationMain.Text.Replace(PLACEHOLDER, phrase, StringComparison.Ordinal);
    }

    protected override async Task OnCreation()
    {
        _mAds = await Managers.ResolveAsync<MAds>();
        _adsDisableId = _mAds?.GetInterstitialTemporaryDisableId() ?? 0;
    }

    protected override void OnShowBegin()
    {
        ManageSubTitle();
        _mAds?.TemporaryDisableAdsWithId(_adsDisableId);
        _closeButton?.Clicked
            .Subscribe(this, static (_, popup) => popup.Hide(true).RunParallel())
            .AddTo(ShowtimeDisposables);
        _purchase.Bind(_buyButton, _priceText, ShowtimeDisposables, HideIfOpen);
    }

    /// <summary>Whether a purchase of no-ads waits for the store's answer.</summary>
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
