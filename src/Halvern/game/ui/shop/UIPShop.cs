using Engine.UI;
using Orlick.Core.Extensions;
using Orlick.Core.UI;
using R3;

namespace Halvern.UI;

/// <summary>
/// Stands in for the shop popup until the shop comes: a card with the feature's name and a close button;
/// the back key closes it too. It remembers the tab it was asked for.
/// </summary>
public sealed class UIPShop : UIPopUpPanel
{
    /// <summary>Authored: closes the card.</summary>
    internal Button? _closeButton;

    private CashShopTabs _lastTab = CashShopTabs.Crystals;

    /// <summary>The tab shown now, or last when the shop is closed.</summary>
    public CashShopTabs CurrentTab => _lastTab;

    /// <summary>Shows the shop (not awaited) on <paramref name="openWithTab"/>; <see cref="CashShopTabs.LastOpened"/> keeps the tab shown last.</summary>
    public void Show(CashShopTabs openWithTab)
    {
        if (openWithTab != CashShopTabs.LastOpened)
        {
            _lastTab = openWithTab;
        }

        Show(true).RunParallel();
    }

    /// <summary>The money tab, where the slot-ticket packs are; scrolling to them comes with the shop.</summary>
    public void ShowAtSlotTickets() => Show(CashShopTabs.Money);

    protected override void OnShowBegin() =>
        _closeButton?.Clicked
            .Subscribe(this, static (_, shop) => shop.Hide().RunParallel())
            .AddTo(ButtonsBindingsDisposables);
}
