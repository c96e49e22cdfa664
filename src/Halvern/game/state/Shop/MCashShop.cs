using Halvern.Configs;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// Grants what the shop sells, once the screen that sold it has taken the crystals or shown the ad,
/// and the starter pack; holds the starter-pack offer's remaining time for the screens.
/// </summary>
public sealed class MCashShop : Manager<MCashShop>
{
    public const string SHOP_SOURCE = "shop";
    public const string STARTER_PACK_SOURCE = "starter_pack";

    private MConfig _config = null!;
    private MData _data = null!;
    private MMeta _meta = null!;

    /// <summary>Written by the starter-pack offer, shown by the side panel and the offer's popup.</summary>
    public ReactiveProperty<TimeSpan> TimeTillStarterPackOfferEnds { get; } = new();

    /// <summary>Grants one item of the type; a number outside the shop's ranges throws and grants nothing.</summary>
    public void ApplyPurchase(CashShopItemType purchaseItem)
    {
        var unlocks = _data.CashShopUnlockData;
        switch ((int)purchaseItem)
        {
            case >= 101 and <= 104:
                var crystals = Gain(purchaseItem);
                _data.Crystals.Value += crystals;
                Managers.Resolve<MAnalytics>()?.TrackCrystalsReceived(SHOP_SOURCE, purchaseItem.ToString(), crystals);
                break;
            case >= 151 and <= 153:
                var skipIts = Gain(purchaseItem);
                _data.AddSkipIt(skipIts);
                Managers.Resolve<MAnalytics>()?.TrackSkipItCurrency(SHOP_SOURCE, purchaseItem.ToString(), skipIts);
                break;
            case 201 or 302 or 403:
                _meta.AddIncomeRaw(_meta.CalculateMoneyForCrystals(Gain(purchaseItem)));
                if (purchaseItem == CashShopItemType.MoneyBig)
                {
                    _data.CCData.Level += 1;
                }

                _data.SaveData();
                break;
            case >= 451 and <= 453:
                _meta.AddSpeedBoosterTime(Gain(purchaseItem) * 60);
                _data.SaveData();
                break;
            case >= 471 and <= 473:
                _data.AddSlotTickets(Gain(purchaseItem));
                break;
            case >= 1000 and <= 1003:
                unlocks.CitySkins[purchaseItem] = true;
                _data.SaveCashShopUnlockData();
                break;
            case >= 1200 and <= 1203:
                unlocks.ColorSchemes[purchaseItem] = true;
                _data.SaveCashShopUnlockData();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(purchaseItem), purchaseItem, null);
        }
    }

    /// <summary>The pack's crystals, money and booster, then the offer marked bought.</summary>
    public void ApplyStarterPackPurchase()
    {
        var shop = _config.CashShop;
        shop.StarterPackCrystals?.Grant(STARTER_PACK_SOURCE);
        shop.StarterPackMoney?.Grant(STARTER_PACK_SOURCE);
        shop.StarterPackBooster?.Grant(STARTER_PACK_SOURCE);
        _data.StarterPackOfferStatus.Value = StarterPackOfferStatusEnum.Purchased;
    }

    protected override async Task ManagerInitialization()
    {
        if (await Managers.ResolveAsync<MConfig, MData, MMeta>() is not (var config, var data, var meta))
        {
            LogError("Couldn't initialize: the configuration, the player data and the economy are needed");
            AbortRegistration();
            return;
        }

        (_config, _data, _meta) = (config, data, meta);
    }

    // A type missing from the shop's table throws, as any missing configuration key does.
    private int Gain(CashShopItemType type) => _config.CashShop.ItemDictionary[type].Gain;
}
