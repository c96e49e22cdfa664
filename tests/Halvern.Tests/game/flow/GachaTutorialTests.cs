using Engine.Input;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using static Halvern.Configs.GachaItemType;

namespace Halvern.Tests.Game.Flow;

/// <summary>The gacha tutorial on the started game: the bar's button, the tabs, the first item and the item popup's upgrade.</summary>
public sealed class GachaTutorialTests
{
    [Fact]
    public void The_finger_leads_through_the_inventory_by_what_it_shows_and_only_the_first_item_upgrade_ends_it()
    {
        using var game = new TutorialGame(TutorialGame.AllBut(nameof(MData.GachaTutorialCompleted), nameof(MData.GachaTutorialCaseOpened)), levelsGained: TutorialGame.Core.InventoryUnlockLevel);
        var bar = game.Bar;
        game.Host.RunUntil(() => game.Finger.IsOpen.Value && game.Scale > 0.5f, maxSeconds: 4);
        Assert.True(game.FingerOn(bar.InventoryButtonRt!));

        // A level-up with the bar open: hidden at once, back 0.7 s later on the button.
        game.Data.TotalLevelsGained.Value++;
        game.Host.Step();
        Assert.False(game.Finger.IsOpen.Value);
        game.Host.Run(0.6);
        Assert.False(game.Finger.IsOpen.Value);
        game.Host.Run(0.2);
        Assert.True(game.Finger.IsOpen.Value);
        Assert.True(game.FingerOn(bar.InventoryButtonRt!));

        // Before the tutorial chest: the spin button on the slots tab, the slots tab's button from the items tab.
        Managers.Resolve<MGachaItems>()!.ReceiveItemCards([Item2, Item5]);
        game.Map.TapUi(bar.InventoryButtonRt!);
        var inventory = UIM.ResolveUIEntity<UIWInventory>()!;
        game.Host.RunUntil(() => inventory.IsOpen.Value, maxSeconds: 5);
        game.Host.Run(1.5);
        Assert.Equal(InventoryWindowTab.Slots, inventory.SelectedTab.CurrentValue);
        Assert.True(game.Finger.IsOpen.Value);
        Assert.True(game.FingerOn(inventory.CaseOpenTutorFingerPosRt!));
        Tab(game, inventory.InventoryTabButtonRt!);
        Assert.True(game.FingerOn(inventory.SlotsTabButtonRt!));

        // After it: the items tab's button from the slots, the first owned item on the items tab.
        game.Data.GachaTutorialCaseOpened.Value = true;
        Tab(game, inventory.SlotsTabButtonRt!);
        Assert.True(game.FingerOn(inventory.InventoryTabButtonRt!));
        Tab(game, inventory.InventoryTabButtonRt!);
        Assert.True(game.FingerOn(inventory.FirstOpenedItemCardRt!));

        // Any owned item's popup moves it to the upgrade button; closing the popup brings it back to the first item.
        var popup = UIM.ResolveUIEntity<UIPGachaItemPopup>()!;
        popup.OpenForItem(inventory.UnlockedCards[^1].ItemType);
        game.Host.RunUntil(() => popup.IsOpen.Value, maxSeconds: 2);
        game.Host.Run(1);
        Assert.True(game.Finger.IsOpen.Value);
        Assert.True(game.FingerOn(popup.TutorFingerPosRt!));
        popup.Hide(true).RunParallel();
        game.Host.Run(1);
        Assert.True(game.FingerOn(inventory.FirstOpenedItemCardRt!));

        // Leaving the window ends nothing.
        game.Host.Host.Input.Key(Keys.Escape);
        game.Host.Run(2);
        Assert.False(inventory.IsOpen.Value);
        Assert.False(game.Data.GachaTutorialCompleted.Value);
        Assert.True(game.FingerOn(bar.InventoryButtonRt!));

        game.Data.GachaTutorialCompleted.Value = true;
        game.Host.Step();
        Assert.False(game.Finger.IsOpen.Value);
        game.Host.Run(2);
        Assert.False(game.Finger.IsOpen.Value);
    }

    /// <summary>Taps a tab's button and waits out the pointer's lead-in and growth.</summary>
    private static void Tab(TutorialGame game, Engine.Scenes.RectTransform button)
    {
        game.Map.TapUi(button);
        game.Host.Run(1.2);
        Assert.True(game.Finger.IsOpen.Value);
    }
}
