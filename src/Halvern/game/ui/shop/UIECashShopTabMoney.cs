/*
 * Sells money, booster time and slot tickets for crystals, holding each kind in its own set of
 * items. Costs and ticket labels are written once at initialization; each show then subscribes to
 * the continent, the crystal balance and the continent's level. A balance change runs
 * RefreshBuyState over the three sets, which binds the buttons the player can afford. A click goes
 * to Buy, which takes the crystals, applies the purchase and then plays the effects.
 */
using System.Globalization;
using Engine.Localization;
using Engine.Scenes;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Orlick.Core.Extensions;
using R3;

namespace Halvern.UI;

/// <summary>
/// The Money tab: money packs worth the continent's level, income-booster time and slot tickets, each for
/// crystals; a pack's button is bound only while the balance pays for it.
/// </summary>
public sealed class UIECashShopTabMoney : UIEBaseCashShopTab
{
    // Authored.
    internal Dictionary<CashShopItemType, UIECashShopBaseItem> _moneyItems = new();
    internal Dictionary<CashShopItemType, UIECashShopBaseItem> _boosterItems = new();
    internal Dictionary<CashShopItemType, UIECashShopBaseItem> _slotTicketsItems = new();
    internal RectTransform? _slotTicketsSectionRt;
    internal Label? _moneyContinentLabel;
    internal LocalizedTerm _locMoney = new("Shop/Money");
    internal LocalizedTerm _locMin = new("Shop/Min");

    /// <summary>
    /// Call it after Show, which puts the scroll back to the top and would undo an earlier call.
    /// </summary>
    public void ScrollToSlotTickets()
    {
        if (_slotTicketsSectionRt != null)
        {
            ScrollTo(_slotTicketsSectionRt);
        }
    }

    protected override void OnInitialized()
    {
        foreach (var set in Sets())
        {
            foreach (var item in set.Values)
            {
                item.SetCost(Info(item).Cost);
            }
        }

        SetBoosterLabels();
        foreach (var item in _slotTicketsItems.Values)
        {
            item.SetMiddleLabel(string.Format(CultureInfo.InvariantCulture, "x{0}", Info(item).Gain));
        }
    }

    protected override void OnShow()
    {
        MMetaRef.CurrentContinent.Subscribe(this, static (continent, tab) => tab.SetContinentLabel(continent)).AddTo(ShowtimeDisposable);
        // The subscription delivers the current balance straight away, which binds the buttons for
        // this show; the bindings of the last one were disposed when the tab hid.
        MDataRef.Crystals.DistinctUntilChanged().Subscribe(this, static (balance, tab) =>
        {
            tab.RefreshBuyState(tab._moneyItems, balance);
            tab.RefreshBuyState(tab._boosterItems, balance);
            tab.RefreshBuyState(tab._slotTicketsItems, balance);
        }).AddTo(ShowtimeDisposable);
        MMetaRef.CCLevelRx.DistinctUntilChanged().Subscribe(this, static (_, tab) => tab.SetMoneyLabels()).AddTo(ShowtimeDisposable);
        // Rebuilds what OnInitialized wrote, using the minutes text as it reads now.
        SetBoosterLabels();
    }

    private Dictionary<CashShopItemType, UIECashShopBaseItem>[] Sets() => [_moneyItems, _boosterItems, _slotTicketsItems];

    private CashShopItemInfo Info(UIECashShopBaseItem item) => MConfigRef.CashShop.ItemDictionary[item.Type];

    private void SetContinentLabel(CContinent? continent)
    {
        if (_moneyContinentLabel != null)
        {
            _moneyContinentLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0} - {1}", _locMoney.Text, continent?.LocalizedName.Text ?? string.Empty);
        }
    }

    private void SetMoneyLabels()
    {
        foreach (var item in _moneyItems.Values)
        {
            // A money pack's Gain is not the sum shown: CalculateMoneyForCrystals converts it,
            // which is why these labels are rewritten when the level changes.
            item.SetMiddleLabel(UtilityCalculations.FormatDoubleLong(MMetaRef.CalculateMoneyForCrystals(Info(item).Gain)));
        }
    }

    private void SetBoosterLabels()
    {
        foreach (var item in _boosterItems.Values)
        {
            item.SetMiddleLabel(string.Format(CultureInfo.InvariantCulture, "{0} {1}", Info(item).Gain, _locMin.Text));
        }
    }

    /// <summary>A pack the balance does not pay for shows its not-enough look and keeps its button unbound.</summary>
    private void RefreshBuyState(Dictionary<CashShopItemType, UIECashShopBaseItem> set, int balance)
    {
        foreach (var item in set.Values)
        {
            // Cleared before rebinding, or each balance change would add one more subscription and
            // a single click would buy several times.
            item.ButtonBindingDisposable.Clear();
            // An exact balance is enough: at a cost of 80, a balance of 80 binds the button and 79
            // does not.
            var enough = balance >= Info(item).Cost;
            item.ShowEnough(enough);
            if (!enough)
            {
                continue;
            }

            // The binding has two owners, so it ends at the item's next refresh or when the tab
            // hides, whichever comes first.
            item.ForCrystalsButton?.Clicked.OnThrottledClickAsObservable()
                .Subscribe((this, item, set), static (_, s) => s.Item1.Buy(s.item, s.set))
                .AddTo(item.ButtonBindingDisposable, ShowtimeDisposable);
        }
    }

    private void Buy(UIECashShopBaseItem item, Dictionary<CashShopItemType, UIECashShopBaseItem> set)
    {
        var cost = Info(item).Cost;

        // Every pack checks the balance, not only the tickets: a stale binding must not take the balance below 0.
        if (MDataRef.Crystals.Value < cost)
        {
            return;
        }

        // While the tab is shown, this write already triggers the balance subscription and
        // refreshes the three sets before the purchase is applied. From 100 crystals, a pack
        // costing 80 leaves 20, and packs above 20 lose their binding. The RefreshBuyState below
        // repeats this for the bought item's set, which is harmless because it clears before it
        // binds.
        MDataRef.Crystals.Value -= cost;
        MCashShopRef.ApplyPurchase(item.Type);
        RefreshBuyState(set, MDataRef.Crystals.Value);
        MAnalyticsRef?.TrackCrystalsSpent(item.Type, cost);
        Fly(item);
        Sound.PlaySound(SoundTypes.GiftReceived);
    }

    private void Fly(UIECashShopBaseItem item)
    {
        if (MGiftFxRef is not { } fx)
        {
            return;
        }

        // The effect is chosen by looking the item's Type up in the sets, so the dictionary keys
        // must match the items' types. A type found in neither of the first two flies as slot
        // tickets.
        var flight = _moneyItems.ContainsKey(item.Type) ? fx.SpawnMoneyFx(item.FxFrom, 9)
            : _boosterItems.ContainsKey(item.Type) ? fx.SpawnIncomeBoosterFx(item.FxFrom, 1)
            : fx.SpawnSlotTicketsFx(item.FxFrom, fx.MoneyCounterIconRt, 3);
        // Not awaited: the purchase has been applied by now, and nothing depends on the icons
        // arriving.
        flight.RunParallel();
    }
}
