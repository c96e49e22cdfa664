using System.Numerics;
using System.Text.Json;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Testing;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI.Manager;

namespace Halvern.Tests.Game.UI.Features;

/// <summary>A new player at the inventory's level plays the items tutorial through the screens, with fingers.</summary>
public class ItemsPlayTests
{
    [Fact]
    public void The_first_spin_opens_the_tutorial_chest_its_claim_pays_and_stores_the_cards_the_first_card_upgrades_and_a_ticket_spin_follows()
    {
        using var host = new TestHost(fakeServices: true);
        var unlock = ConfigLibrary.Load().Get<CoreConfig>().InventoryUnlockLevel;
        host.Settings.SetInt(nameof(MData.TotalLevelsGained), unlock);
        var map = new MapDriver(host).Launch();
        var screens = Managers.Resolve<UIManager>()!;
        var data = map.Data;
        var config = Managers.Resolve<MConfig>()!;
        Assert.Equal(unlock, data.TotalLevelsGained.Value);
        Assert.Equal(3, data.SlotTickets.Value);

        host.RunUntil(() => screens.ResolveUIEntity<UIWInventory>() != null, maxSeconds: 5);
        Orlick.Core.Extensions.AsyncTaskExtension.RunParallel(Orlick.Core.UI.UIM.ShowWindowWithTransition<UIWInventory>(Halvern.Scenes.GameScreens.CROSS_FADE));
        var window = screens.ResolveUIEntity<UIWInventory>()!;
        host.RunUntil(() => window.IsOpen.Value, maxSeconds: 5);
        host.Run(1.2);

        // The spin button starts the free tutorial spin as the finger goes down.
        Tap(host, screens, window.CaseOpenTutorFingerPosRt!);
        var crate = screens.ResolveUIEntity<UIPGachaCrateOpening>()!;
        host.RunUntil(() => crate.IsOpen.Value, maxSeconds: 5);
        Assert.Same(config.Gacha.InInventoryCasePreset, crate.CasePreset);
        Assert.Equal(3, data.SlotTickets.Value);
        host.RunUntil(() => crate.ClaimButton!.IsInteractable, maxSeconds: 5);

        var money = data.CCData.Money;
        Tap(host, screens, crate.ClaimButton!.SceneObject.RectTransform!);
        host.RunUntil(() => !crate.IsAtLeastPartiallyOpen.Value, maxSeconds: 2);
        Assert.Equal(money + Managers.Resolve<MMeta>()!.CalculateMoneyForCrystals(config.Gacha.InInventoryCasePreset!.Money!.RawAmount), data.CCData.Money);
        var cards = crate.ReceivedCardsTypes.Count;
        using (var stored = JsonDocument.Parse(host.Settings.GetString(MData.GACHA_DATA_KEY)))
        {
            var item = stored.RootElement.GetProperty("ItemsData")[(int)config.Gacha.TutorialItemType];
            Assert.Equal((1, cards - 1), (item.GetProperty("Level").GetInt32(), item.GetProperty("AvailableCardsCount").GetInt32()));
        }

        // The items tab, the first card, its popup's upgrade: the tutorial is over.
        Tap(host, screens, window.InventoryTabButtonRt!);
        host.Run(0.5);
        Assert.Equal(InventoryWindowTab.Inventory, window.SelectedTab.CurrentValue);
        Tap(host, screens, window.FirstOpenedItemCardRt!);
        var popup = screens.ResolveUIEntity<UIPGachaItemPopup>()!;
        host.RunUntil(() => popup.IsOpen.Value, maxSeconds: 2);
        Assert.Equal(config.Gacha.TutorialItemType, popup.OpenedForItem);
        Tap(host, screens, popup.TutorFingerPosRt!);
        Assert.True(data.GachaTutorialCompleted.Value);
        Assert.Equal(2, data.GachaSD.ItemsData[(int)config.Gacha.TutorialItemType].Level);
        Tap(host, screens, popup.CloseButton!.SceneObject.RectTransform!);
        host.RunUntil(() => !popup.IsAtLeastPartiallyOpen.Value, maxSeconds: 2);

        // Back on the slots, a spin costs one of the three tickets.
        Tap(host, screens, window.SlotsTabButtonRt!);
        host.Run(0.5);
        Tap(host, screens, window.CaseOpenTutorFingerPosRt!);
        Assert.Equal(2, data.SlotTickets.Value);
        host.RunUntil(() => !window.SlotMachine!.IsSpinInProgress, maxSeconds: 5);
        Assert.False(Managers.Resolve<MSlots>()!.HasPendingResult);
    }

    private static void Tap(TestHost host, UIManager screens, RectTransform element)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        element.GetWorldCorners(corners);
        var p = screens.UiCamera!.WorldToScreenPoint((corners[0] + corners[2]) / 2);
        new MapDriver(host).TapScreen(new Vector2(p.X, p.Y));
    }
}
