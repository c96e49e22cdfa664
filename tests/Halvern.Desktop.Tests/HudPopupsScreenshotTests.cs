/*
 * Opens the vehicle merge popup and the continent selection over a launched game and checks each
 * by its interface objects and by screenshot pixels. Both tests start with Launch, which puts the
 * game on the map and returns the UIManager. They start opening the screen without waiting for it,
 * then run frames so that it can finish before the screenshot.
 */
using System.Numerics;
using Engine.Rendering;
using Halvern.AppManagers;
using Halvern.AppOperations;
using Halvern.Scenes;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.OperationsCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;

namespace Halvern.Desktop.Tests;

public class HudPopupsScreenshotTests
{
    [DisplayFact]
    public void The_merge_popup_shows_its_board_with_tokens_the_buy_button_and_the_level()
    {
        using var w = new DesktopTestWindow(fakeServices: true);
        var screens = Launch(w);
        // The money, spawn count, level and board are written into the saved data before the popup
        // is shown, so that it opens on them.
        var record = Managers.Resolve<MData>()!.CCData;
        (record.Money, record.CarsMergeSpawnedCount, record.CarsCurrentLevel) = (1e9, 6, 2);
        // Nine cells, where -1 is an empty one and other values are tokens. Four are empty, which
        // leaves the five vehicles asserted below; cell 2 is sampled as an empty cell and cell 3
        // as a token.
        record.CarsMergeFieldState = [0, 1, -1, 2, 0, -1, -1, 1, -1];
        var popup = screens.ResolveUIEntity<UIPVehiclesMerge>()!;
        // The tabs have to be ready first, because CarsTab and its cells are read below.
        w.RunUntil(() => popup.TabsInitialized);
        UIM.ShowPanel<UIPVehiclesMerge>().RunParallel();
        w.Run(60);
        var shot = w.Screenshot("merge-popup");

        var cars = popup.CarsTab!;
        Assert.Equal(5, cars.MergeVehicles.Count);
        var empty = UiPlacement.Centre(screens, cars.Cells[2], new Vector2(0, 60));
        ScreenshotAssert.Pixel(HudPopupScreens.CellColor, shot, empty);
        var token = UiPlacement.Centre(screens, cars.Cells[3], new Vector2(-80, 0));
        ScreenshotAssert.Pixel(HudPopupScreens.TokenColor, shot, token);
        var buy = UiPlacement.Centre(screens, cars.SpawnButton!.SceneObject.RectTransform!, new Vector2(120, 35));
        ScreenshotAssert.Pixel(HudPopupScreens.GoColor, shot, buy);
        // Starts from the last cell but reaches far enough down and right to land on the card
        // around the board.
        var card = UiPlacement.Centre(screens, cars.Cells[8], new Vector2(150, -150));
        ScreenshotAssert.Pixel(HudScreens.CardColor, shot, card);
        // The stored level counts from 0 and the text from 1, so 2 is shown as 3.
        Assert.Equal("3", cars._currentLevelText!.Text);
    }

    [DisplayFact]
    public void The_continent_selection_shows_the_played_continents_card_with_its_go_button_arrows_and_dots()
    {
        using var w = new DesktopTestWindow(fakeServices: true);
        var screens = Launch(w);
        Operations.Run<OpenContinentSelectionModeOperation>().RunParallel();
        var selection = screens.ResolveUIEntity<UIWContinentSelection>()!;
        // Waits for both conditions, as the selection may be the current window before it reports
        // itself open.
        w.RunUntil(() => screens.CurrentWindow.CurrentValue is UIWContinentSelection && selection.IsOpen.Value);
        w.Run(120);
        var shot = w.Screenshot("continent-selection");

        // The current index picks the card here and its dot below, so both samples belong to the
        // same continent.
        var card = selection.ContinentPanels[selection.CurrentIndex.CurrentValue];
        Assert.Equal(UIEContinentPanel.PanelState.NotCompleted, card.State);
        var plate = UiPlacement.Centre(screens, card.SceneObject.RectTransform!, new Vector2(-330, 150));
        ScreenshotAssert.Pixel(HudScreens.CardColor, shot, plate);
        var go = UiPlacement.Centre(screens, card.GoButton!.SceneObject.RectTransform!, new Vector2(-140, 0));
        ScreenshotAssert.Pixel(HudPopupScreens.GoColor, shot, go);
        var right = UiPlacement.Centre(screens, selection._rightButton!.SceneObject.RectTransform!, new Vector2(-30, 30));
        ScreenshotAssert.Pixel(HudPopupScreens.BackColor, shot, right);
        var dot = UiPlacement.Centre(screens, selection._indexIndicators[selection.CurrentIndex.CurrentValue].SceneObject.RectTransform!, Vector2.Zero);
        ScreenshotAssert.Pixel(HudPopupScreens.SelectedDotColor, shot, dot);
        // A hidden arrow has no colour to sample, so its active flag is checked instead.
        Assert.False(selection._leftButton!.SceneObject.ActiveSelf);
    }

    private static UIManager Launch(DesktopTestWindow w)
    {
        w.StartGameOnMap();
        return Managers.Resolve<UIManager>()!;
    }
}
