/*
 * Plays the chain offer's whole path on a launched game: the side column's button opens the offer
 * window, a tap on the free first entry pays out, and the second card unlocks as an ad entry. The
 * stored level has to be in the settings before the launch, and each tap waits until the screen it
 * aims at has settled.
 */
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;

namespace Halvern.Tests.Game.UI.Shop;

public sealed class ChainOfferEndToEndTests
{
    [Fact]
    public void A_player_one_level_short_of_the_offer_opens_it_from_the_side_column_and_takes_the_free_entry()
    {
        using var t = new TestHost(fakeServices: true);
        var config = ConfigLibrary.Load().Get<ChainOfferConfig>();
        // The offer is already active with the stored count one below FirstOfferMinLevel.
        t.Settings.SetInt(nameof(MData.TotalLevelsGained), config.FirstOfferMinLevel - 1);
        var map = new MapDriver(t).Launch();
        var screens = Managers.Resolve<UIManager>()!;
        var gameplay = UIM.ResolveUIEntity<UIWGameplay>()!;
        var side = UIM.ResolveUIEntity<UIPSidePanels>()!;
        var data = Managers.Resolve<MData>()!;
        var offer = Managers.Resolve<MChainOffer>()!;
        Assert.True(offer.IsOfferActive.Value);
        var button = side._chainOfferButton!.SceneObject.RectTransform!;
        t.RunUntil(() => side.IsOpen.Value && button.SceneObject.ActiveInHierarchy && !side._chainOfferResizeSwitch!.IsAnimationInProgress, maxSeconds: 3);
        // Both 23 and 24 hours pass, because a little game time may have gone by since the offer
        // started.
        Assert.Matches(@"^2[34]:\d\d:\d\d$", side._chainOfferTimerText!.Text);

        map.TapUi(button);
        var window = UIM.ResolveUIEntity<UIWChainOffer>()!;
        t.RunUntil(() => screens.CurrentWindow.CurrentValue == window && !gameplay.IsAtLeastPartiallyOpen.Value, maxSeconds: 3);
        t.Run(0.5);
        var first = window._rewardCards[0];
        var gift = (MoneyGift)config.OfferEntries[0].Rewards[0];
        var money = data.CCData.Money;

        map.TapUi(first._forFreeButton!.SceneObject.RectTransform!);
        t.RunUntil(() => data.CCData.Money > money, maxSeconds: 3);
        // A lower bound, so money gained elsewhere in the meantime does not fail the check.
        Assert.True(data.CCData.Money >= money + gift.RawAmount);
        Assert.Contains("\"IsReceived\":true", t.Settings.GetString(MData.CHAIN_OFFER_DATA_KEY), StringComparison.Ordinal);
        var next = window._rewardCards[1];
        t.RunUntil(() => !first.SceneObject.ActiveSelf && !next._lockGo!.ActiveSelf, maxSeconds: 4);
        Assert.True(next._forAdButton!.SceneObject.ActiveSelf);
        // The index counts from zero, so 0 means the first entry is claimed.
        Assert.Equal(0, offer.GetLastClaimedRewardIndex());
    }
}
