/*
 * Fills and binds the crystal tab anew at each show, splitting its items into those paid by ads
 * and those sold by the store. For an ad item the claim count and last claim time are read from
 * the saved data into the item, changed there by a claim and written back; at zero claims a
 * countdown runs until the recharge. Store packs share one checkout, so a purchase waiting on one
 * pack blocks the others. Click bindings and timers live in ShowtimeDisposable, which the base tab
 * clears on hiding, before OnHide gives up a waiting purchase.
 */
using System.Globalization;
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.AppManagers.InAppPurchases;
using Halvern.Configs;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.UI;

/// <summary>
/// The Crystals tab: crystals for a rewarded ad, once a day, and the crystal and skip-it packs of the
/// platform store, bought through the store where the build has one.
/// </summary>
public sealed class UIECashShopTabCrystals : UIEBaseCashShopTab
{
    public const string CRYSTALS_FOR_AD_PLACEMENT = "Crystals for ad";

    /// <summary>How long a failed store purchase says so on its item.</summary>
    public const float PURCHASE_FAILED_SECONDS = 2f;

    // Authored.
    internal Dictionary<CashShopItemType, UIECashShopBaseItem> CrystalItems = new();

    /// <summary>
    /// Shared by the tab's countdowns: each tick writes from the start and passes on just the
    /// length that FormatCountdown returns.
    /// </summary>
    private readonly char[] _timerBuffer = new char[12];
    private readonly StoreCheckout _checkout = new();

    /// <summary>Whether a store purchase waits for its answer.</summary>
    public bool StorePurchaseInProgress => _checkout.Pending != null;

    protected override void OnShow()
    {
        foreach (var item in CrystalItems.Values)
        {
            if (item._isForAd)
            {
                var enabled = MConfigRef.Features.EnableCrystalsForAd;
                item.SceneObject.SetActive(enabled);
                if (!enabled)
                {
                    // A switched-off ad item is left without label, binding or countdown; the next
                    // show checks the feature again.
                    continue;
                }
            }

            item.SetMiddleLabel(Gain(item).ToString(CultureInfo.InvariantCulture));
            if (item._isForAd)
            {
                BindForAd(item);
            }
            else if (item.CanBePurchasedFor == UIECashShopBaseItem.PurchaseOptions.CantPurchase)
            {
                BindStore(item);
            }
        }
    }

    /// <summary>A purchase the store has not answered when the shop hides is given up: nothing is granted.</summary>
    protected override void OnHide()
    {
        foreach (var item in CrystalItems.Values)
        {
            item.AdCountdown.Disposable = null;
        }

        if (_checkout.Pending is { } pending)
        {
            LogWarning($"The store purchase of {pending} was not answered before the shop closed; nothing is granted");
            _checkout.GiveUp();
        }
    }

    /// <summary>
    /// Read by indexer with no fallback, so the type of each item shown here needs an entry in the
    /// shop config.
    /// </summary>
    private int Gain(UIECashShopBaseItem item) => MConfigRef.CashShop.ItemDictionary[item.Type].Gain;

    private void BindForAd(UIECashShopBaseItem item)
    {
        var (lastUsed, count) = MDataRef.GetShopAdItemData((int)item.Type);
        if (count < 0)
        {
            LogWarning($"The stored claims of {item.Type} were {count}; read as 0");
            count = 0;
            MDataRef.SetShopItemCountData((int)item.Type, count);
        }

        // The period runs from the last claim and refills all claims at once. With 86,400 seconds
        // and one claim, a claim 90,000 seconds ago gives a count of 1, while one 36,000 seconds
        // ago leaves the stored 0. The claim time is not touched here; ClaimForAd alone moves it.
        if ((GameClock.Now - lastUsed).TotalSeconds >= item.ForAdRechargeTime)
        {
            count = item.ForAdMaxCount;
            MDataRef.SetShopItemCountData((int)item.Type, count);
        }

        (item._adCount, item._adLastUsed) = (count, lastUsed);
        RefreshAdLook(item);

        // The count is checked at the click too: a button reachable without claims must not pay.
        item.ForAdButton?.Clicked.OnThrottledClickAsObservable()
            .Where(item, static (_, i) => !i._adClaimRunning && i._adCount > 0)
            .Subscribe((this, item), static (_, s) => s.Item1.ClaimForAd(s.item).RunParallel())
            .AddTo(ShowtimeDisposable);
    }

    private async Task ClaimForAd(UIECashShopBaseItem item)
    {
        // Set before the first await, so a second click during the ad or the flight is dropped by
        // the filter in BindForAd. The finally clears it on each way out, including a refused ad
        // or an exception.
        item._adClaimRunning = true;
        try
        {
            var ads = Managers.Resolve<MAds>();
            if (ads == null || !await ads.ShowRewarded(CRYSTALS_FOR_AD_PLACEMENT))
            {
                // No reward was earned, so neither the count nor the claim time changes and the
                // player can try again.
                return;
            }

            Sound.PlaySound(SoundTypes.GiftReceived);
            if (MGiftFxRef != null)
            {
                // Awaited so that the crystals are credited after their icons have flown; without
                // the effects manager they are credited straight away.
                await MGiftFxRef.SpawnCrystalsFx(item.FxFrom, 9);
            }

            MCashShopRef.ApplyPurchase(item.Type);
            item._adCount = Math.Max(0, item._adCount - 1);
            MDataRef.SetShopItemCountData((int)item.Type, item._adCount);
            item._adLastUsed = GameClock.Now;
            MDataRef.SetShopItemTimeData((int)item.Type, item._adLastUsed);
            // The shop may have closed during the ad or the flight. The claim is paid and saved
            // all the same, but refreshing a hidden tab could start a countdown after OnHide
            // stopped them; the next show reads the saved values instead.
            if (IsShown)
            {
                RefreshAdLook(item);
            }
        }
        finally
        {
            item._adClaimRunning = false;
        }
    }

    private void RefreshAdLook(UIECashShopBaseItem item)
    {
        item.ForAdCountText?.SetText(item._adCount.ToString(CultureInfo.InvariantCulture));
        item.ForAdAvailableGo?.SetActive(item._adCount > 0);
        item.ForAdNotAvailableGo?.SetActive(item._adCount <= 0);
        // Emptying the slot disposes the countdown it held. TickCountdown comes through here from
        // inside its own countdown, so this is also what stops the ticking once claims are back.
        item.AdCountdown.Disposable = null;
        if (item._adCount > 0)
        {
            return;
        }

        // Interval first fires after a second; the prepended value fills the timer text at once.
        var countdown = Observable.Interval(TimeSpan.FromSeconds(1), LoopTiming.Time(TimeKind.Scaled))
            .Prepend(Unit.Default)
            .Subscribe((this, item), static (_, s) => s.Item1.TickCountdown(s.item));
        item.AdCountdown.Disposable = countdown;
        // Two owners end the countdown: the item's slot at the next refresh, and the tab when it
        // hides.
        countdown.AddTo(ShowtimeDisposable);
    }

    /// <summary>The countdown shows the total hours, so a recharge longer than a day reads right.</summary>
    private void TickCountdown(UIECashShopBaseItem item)
    {
        // Worked out from the clock at each tick rather than by counting ticks, so late or skipped
        // ticks do not make it drift.
        var remaining = item._adLastUsed.AddSeconds(item.ForAdRechargeTime) - GameClock.Now;
        item.ForAdTimerText?.SetText(_timerBuffer.AsSpan(0, UtilityCalculations.FormatCountdown((int)Math.Truncate(remaining.TotalSeconds), _timerBuffer)));
        if (remaining.TotalSeconds <= 1)
        {
            // Only the item's own count is refilled. The saved count follows at the next claim, or
            // at a later show once the full period has passed.
            item._adCount = item.ForAdMaxCount;
            RefreshAdLook(item);
        }
    }

    /// <summary>Where the store lists the pack, the pack shows its buy button with the store's price in place of the cannot-buy description.</summary>
    private void BindStore(UIECashShopBaseItem item)
    {
        // Hiding the tab disposes the timer that would have switched the failure note off, so a
        // note left from the last show is cleared here.
        item.PurchaseFailedGo?.SetActive(false);
        // The cast carries the item type's number over to ProductType, so both enums must use the
        // same numbers for these packs. A pack without a buy button counts as not sold, even if
        // the store lists it.
        var price = item.StoreBuyButton != null ? StoreCheckout.PriceOf((ProductType)item.Type) : null;
        var sold = price != null;
        item.CantPurchaseDescriptionGo?.SetActive(!sold);
        item.StoreBuyPartGo?.SetActive(sold);
        if (!sold)
        {
            return;
        }

        item.StorePriceText?.SetText(price);

        item.StoreBuyButton!.Clicked
            .Where(this, static (_, tab) => !tab.StorePurchaseInProgress)
            .Subscribe((this, item), static (_, s) => s.Item1.BuyFromStore(s.item).RunParallel())
            .AddTo(ShowtimeDisposable);
    }

    private async Task BuyFromStore(UIECashShopBaseItem item)
    {
        var outcome = await _checkout.Buy((ProductType)item.Type, Describe(item));
        if (outcome == StorePurchaseOutcome.Failed)
        {
            ShowPurchaseFailed(item);
        }

        // A granted product has already been given by the checkout, so what follows is only show;
        // an ApplyPurchase here would pay a second time. Outcomes other than Failed and Granted
        // end without a message.
        if (outcome != StorePurchaseOutcome.Granted)
        {
            return;
        }

        if (MGiftFxRef != null)
        {
            // The range test relies on the skip-it types lying together in the enum: a type placed
            // between the two ends is treated as skip-its, here and in Describe.
            var fly = item.Type is >= CashShopItemType.SkipItsSmall and <= CashShopItemType.SkipItsBig
                ? MGiftFxRef.SpawnSkipItFx(item.FxFrom, 3)
                : MGiftFxRef.SpawnCrystalsFx(item.FxFrom, 9);
            fly.RunParallel();
        }

        Sound.PlaySound(SoundTypes.GiftReceived);
    }

    private string Describe(UIECashShopBaseItem item)
    {
        var skipIts = item.Type is >= CashShopItemType.SkipItsSmall and <= CashShopItemType.SkipItsBig;
        return UiTexts.Format(skipIts ? UiTexts.STORE_SKIP_ITS : UiTexts.STORE_CRYSTALS, Gain(item));
    }

    private void ShowPurchaseFailed(UIECashShopBaseItem item)
    {
        if (item.PurchaseFailedGo is not { } failed)
        {
            return;
        }

        failed.SetActive(true);
        // Unscaled time keeps the note up for the same two seconds whatever the game's time scale.
        Observable.Timer(TimeSpan.FromSeconds(PURCHASE_FAILED_SECONDS), LoopTiming.Time(TimeKind.Unscaled))
            .Subscribe(failed, static (_, go) => go.SetActive(false))
            .AddTo(ShowtimeDisposable);
    }
}
