/*
 * Measures the memory allocated by 300 steady frames while two countdowns run: the shop's ad item
 * and a reward button built by hand under the counters panel. Both are put into their waiting
 * state first, then a long warm-up runs, and only then is the allocation counter read on either
 * side of the frames.
 */
using System.Numerics;
using Engine.Scenes;
using Halvern.Configs;
using Orlick.Core.UI;
using R3;

namespace Halvern.Tests.Game.UI.Shop;

public sealed class ShopAllocationTests
{
    [Fact]
    public void Steady_frames_with_the_shop_counting_down_its_ad_item_and_a_limited_ad_button_counting_down_allocate_nothing()
    {
        using var shop = new ShopGame();
        // No ad purchases left and a timestamp of now put the item into its countdown, which the
        // assertion on ForAdNotAvailableGo confirms.
        shop.Game.Data.SetShopItemCountData((int)CashShopItemType.CrystalAds, 0);
        shop.Game.Data.SetShopItemTimeData((int)CashShopItemType.CrystalAds, GameClock.Now);
        shop.Open(CashShopTabs.Crystals);
        Assert.True(shop.AdItem.ForAdNotAvailableGo!.ActiveSelf);

        var rect = SceneObject.CreateUI("Reward", shop.Game.Counters.Transform).RectTransform!;
        var button = rect.SceneObject.AddComponent<Halvern.UI.UIERewardButton>();
        button._claimsLeftCounterText = SceneObject.CreateUI("Counter", rect).AddComponent<Engine.UI.Label>();
        button._cooldownTimerText = SceneObject.CreateUI("Timer", rect).AddComponent<Engine.UI.Label>();
        shop.Game.Data.DailyRewardSkipButtonClaimsLeft.Value = 0;
        shop.Game.Data.DailyRewardSkipButtonResetDate.Value = GameClock.UtcNow;
        button.InitAsWithMaxClaimsButton("Allocation test placement", 2, 3600, shop.Game.Data.DailyRewardSkipButtonResetDate, shop.Game.Data.DailyRewardSkipButtonClaimsLeft);
        using var bindings = new CompositeDisposable();
        button.OnParentShowBegin(bindings);

        // Warm-up: the timers and texts reach their steady sizes, the game its periodic work (as the HUD measurement does).
        shop.Game.Host.Run(22);
        var timer = shop.AdItem.ForAdTimerText!.Text;
        var cooldown = button._cooldownTimerText.Text;

        // The counter covers the current thread only. The texts are read before it and compared
        // after it, so the test's own checks stay out of the sum.
        var before = GC.GetAllocatedBytesForCurrentThread();
        shop.Game.Host.Step(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Both texts must have changed, or two stopped timers would also pass with 0 bytes.
        Assert.NotEqual(timer, shop.AdItem.ForAdTimerText.Text);
        Assert.NotEqual(cooldown, button._cooldownTimerText.Text);
    }
}
