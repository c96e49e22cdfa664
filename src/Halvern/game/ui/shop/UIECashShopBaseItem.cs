using Engine.Scenes;
using Engine.UI;
using Halvern.Configs;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// One item of the cash shop: what it gives, and its way of being had: for crystals (with an enough and a
/// not-enough look), for a rewarded ad (with its claims and recharge countdown), or from the platform store.
/// </summary>
public class UIECashShopBaseItem : MBWithLog
{
    /// <summary>How an item is had.</summary>
    public enum PurchaseOptions
    {
        ForCrystalsOnly = 2,
        CantPurchase = 3,
        ForAd = 4,
    }

    // Authored.
    internal CashShopItemType Type;
    internal PurchaseOptions CanBePurchasedFor = PurchaseOptions.ForCrystalsOnly;
    internal int ForAdMaxCount = 1;
    internal int ForAdRechargeTime = 86_400;
    internal Label? MiddleLabel;
    internal RectTransform? FxSpawnFromRt;
    internal SceneObject? ForCrystalsPartGo;
    internal SceneObject? ForCrystalsEnoughGo;
    internal SceneObject? ForCrystalsNotEnoughGo;
    internal Button? ForCrystalsButton;
    internal Label? ForCrystalCostLabelEnough;
    internal Label? ForCrystalCostLabelNotEnough;
    internal SceneObject? ForAdPartGo;
    internal SceneObject? ForAdAvailableGo;
    internal SceneObject? ForAdNotAvailableGo;
    internal Button? ForAdButton;
    internal Label? ForAdTimerText;
    internal Label? ForAdCountText;
    internal SceneObject? CantPurchaseDescriptionGo;

    // Authored: the store's buy button shown in place of the description, the store's price on it, and the failure note.
    internal SceneObject? StoreBuyPartGo;
    internal Button? StoreBuyButton;
    internal Label? StorePriceText;
    internal SceneObject? PurchaseFailedGo;

    // The claims of an item paid by ads, as read at the tab's show and counted since.
    internal int _adCount;
    internal DateTime _adLastUsed;
    internal bool _adClaimRunning;

    /// <summary>The recharge countdown of an item paid by ads.</summary>
    internal SerialDisposable AdCountdown { get; } = new();

    /// <summary>The item's current buy binding.</summary>
    public CompositeDisposable ButtonBindingDisposable { get; } = new();

    public CashShopItemType ItemType => Type;

    public PurchaseOptions PurchaseOption => CanBePurchasedFor;

    /// <summary>Where the reward's icons start: the authored point, else the item itself.</summary>
    public RectTransform FxFrom => FxSpawnFromRt ?? SceneObject.RectTransform!;

    internal bool _isForAd => CanBePurchasedFor == PurchaseOptions.ForAd;

    /// <summary>Shows the part of the item's way of being had.</summary>
    internal void ShowPurchaseOption()
    {
        ForCrystalsPartGo?.SetActive(CanBePurchasedFor == PurchaseOptions.ForCrystalsOnly);
        CantPurchaseDescriptionGo?.SetActive(CanBePurchasedFor == PurchaseOptions.CantPurchase);
        ForAdPartGo?.SetActive(_isForAd);
        StoreBuyPartGo?.SetActive(false);
        PurchaseFailedGo?.SetActive(false);
    }

    /// <summary>Both cost labels.</summary>
    internal void SetCost(int cost)
    {
        var text = cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (ForCrystalCostLabelEnough != null)
        {
            ForCrystalCostLabelEnough.Text = text;
        }

        if (ForCrystalCostLabelNotEnough != null)
        {
            ForCrystalCostLabelNotEnough.Text = text;
        }
    }

    internal void SetMiddleLabel(string text)
    {
        if (MiddleLabel != null)
        {
            MiddleLabel.Text = text;
        }
    }

    internal void ShowEnough(bool enough)
    {
        ForCrystalsEnoughGo?.SetActive(enough);
        ForCrystalsNotEnoughGo?.SetActive(!enough);
    }

    protected override void OnDestroyed()
    {
        ButtonBindingDisposable.Dispose();
        AdCountdown.Dispose();
    }
}
