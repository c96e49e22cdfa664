/*
 * Control runs from OnCreated, which finds the screen, through Init, which waits for the managers,
 * to OnShowBegin on each opening. There the price, the affordability watch and the buy click are
 * bound to the screen's own disposables, while only the watch on its openings lives in _lifetime.
 * Buy takes the crystals, reports the purchase and then opens the chest.
 */
using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Halvern.AppManagers;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// Sells the premium chest of collectible items for crystals inside a screen's layout: its price, its cards
/// and its money at the current level, and a buy button enabled while the balance pays for it. It binds
/// itself to the screen above it and follows that screen's openings; no host calls it.
/// </summary>
public sealed class UIEShopGachaCasesSection : MBWithLog
{
    public const string PREMIUM_CRATE_ITEM_NAME = "Gacha premium crate";
    public const string BOUGHT_IN_SHOP_REASON = "BoughtInShop";

    // Authored.
    internal Label? _premiumCaseCardsCountText;
    internal Label? _premiumCaseMoneyAmountText;
    internal Label? _premiumCaseCostText1;
    internal Label? _premiumCaseCostText2;
    internal SceneObject? _premiumCaseAvailableGo;
    internal SceneObject? _premiumCaseNotAvailableGo;
    internal Button? _premiumCaseBuyButton;

    private readonly CompositeDisposable _lifetime = new();
    private UIEntity _parentEntity = null!;
    private MData? _mData;
    private MMeta? _mMeta;
    private MConfig? _mConfig;
    private MAnalytics? _mAnalytics;
    private MGachaItems? _mGachaItems;

    protected override void OnCreated()
    {
        // Inactive parents are searched too, as the screen may be inactive when the section is
        // created.
        _parentEntity = GetComponentInParent<UIEntity>(includeInactive: true) ?? throw new NullReferenceException("Parent UIEntity was not found");
        Init().RunParallel();
    }

    protected override void OnDestroyed() => _lifetime.Dispose();

    private async Task Init()
    {
        _mData = await Managers.ResolveAsync<MData>();
        _mMeta = await Managers.ResolveAsync<MMeta>();
        _mConfig = await Managers.ResolveAsync<MConfig>();
        _mAnalytics = await Managers.ResolveAsync<MAnalytics>();
        _mGachaItems = await Managers.ResolveAsync<MGachaItems>();
        // One check after all the waits is enough, since nothing is bound before it.
        if (IsDestroyed)
        {
            return;
        }

        // The other two managers may be missing: without analytics a purchase goes unreported, and
        // without the gacha manager the click filter lets nothing through.
        if (_mData == null || _mMeta == null || _mConfig == null)
        {
            LogError("The player data, the economy and the configuration are needed; the chest is not sold");
            return;
        }

        // Closings must reach DistinctUntilChanged before Where drops them. In the other order it
        // would see only repeated true values and pass the first opening alone.
        _parentEntity.IsOpen.DistinctUntilChanged().Where(static open => open)
            .Subscribe(this, static (_, section) => section.OnShowBegin())
            .AddTo(_lifetime);
    }

    private void OnShowBegin()
    {
        SetupPremiumCase();
        // Subscribed anew on each opening, so it goes to the screen's showtime disposables; in
        // _lifetime the subscriptions would pile up.
        _mMeta!.CCLevelRx.Subscribe(this, static (_, section) => section.SetMoneyText()).AddTo(_parentEntity.ShowtimeDisposables);
    }

    private void SetupPremiumCase()
    {
        var gacha = _mConfig!.Gacha;
        var price = gacha.ShopPremiumCasePrice.ToString(CultureInfo.InvariantCulture);
        SetText(_premiumCaseCostText1, price);
        SetText(_premiumCaseCostText2, price);
        // Without a preset the label keeps its present text.
        if (gacha.ShopPremiumCasePreset is { } preset)
        {
            SetText(_premiumCaseCardsCountText, UiTexts.Format(UiTexts.ITEM_CARDS_RANGE, preset.CardsCountRange.X, preset.CardsCountRange.Y));
        }

        // Only a crossing of the price gets through: at a price of 100, a balance going from 250
        // to 120 changes nothing, and 120 to 90 disables the button.
        _mData!.Crystals.Select(this, static (balance, section) => balance >= section._mConfig!.Gacha.ShopPremiumCasePrice)
            .DistinctUntilChanged()
            .Subscribe(this, static (affordable, section) => section.ShowAffordable(affordable))
            .AddTo(_parentEntity.ShowtimeDisposables);
        // The pattern fails on a missing manager as well as on a chest being opened, which is why
        // Buy can use _mGachaItems without a check.
        _premiumCaseBuyButton?.Clicked
            .Where(this, static (_, section) => section._mGachaItems is { ChestOpenInProgress: false })
            .Subscribe(this, static (_, section) => section.Buy())
            .AddTo(_parentEntity.ButtonsBindingsDisposables);
    }

    private void ShowAffordable(bool affordable)
    {
        if (_premiumCaseBuyButton != null)
        {
            _premiumCaseBuyButton.Interactable = affordable;
        }

        _premiumCaseAvailableGo?.SetActive(affordable);
        _premiumCaseNotAvailableGo?.SetActive(!affordable);
    }

    private void Buy()
    {
        // Read once, so that the check, the charge and the report all use the same amount.
        var price = _mConfig!.Gacha.ShopPremiumCasePrice;
        // Checked again at the moment of spending, whatever the button shows, so the balance
        // cannot go below zero here.
        if (_mData!.Crystals.Value < price)
        {
            return;
        }

        // Setting the balance notifies the affordability watch, so with 150 crystals and a price
        // of 100 the button is disabled before the chest opens.
        _mData.Crystals.Value -= price;
        _mAnalytics?.TrackCrystalsSpent(PREMIUM_CRATE_ITEM_NAME, price);
        _mAnalytics?.TrackGachaChestGet(_mConfig.Gacha.ShopPremiumCasePreset?.AssetName ?? string.Empty, BOUGHT_IN_SHOP_REASON);
        _mGachaItems!.OpenShopPremiumCase();
    }

    /// <summary>
    /// The description is read again at each level change. A missing preset or money entry blanks
    /// the label, unlike the card count, which is left alone.
    /// </summary>
    private void SetMoneyText() => SetText(_premiumCaseMoneyAmountText, _mConfig!.Gacha.ShopPremiumCasePreset?.Money?.Description ?? string.Empty);

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
