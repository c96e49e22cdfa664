/*
 * Checks which panels close by themselves when a larger screen opens: the city popup for the shop,
 * and panels carrying ICloseOnContinentSelection for the continent selection. It also covers
 * opening the selection when no continent is being played, which must still save and end gameplay.
 * Each test starts a HudGame, opens its panels, triggers the larger screen and reads the open
 * states after a few frames.
 */
using Engine;
using Halvern.AppManagers;
using Halvern.AppOperations;
using Halvern.Components;
using Halvern.Interfaces;
using Halvern.Scenes;
using Halvern.Tests.Game.UI.Hud;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.OperationsCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.Tests.Game.Flow;

/// <summary>The popups over the map closing for the larger screens, and the panels that close with the continent selection's opening.</summary>
public sealed class PopupClosingTests
{
    [Fact]
    public void A_city_popup_hides_as_the_shop_begins_to_show_and_stays_for_a_screen_without_the_mark()
    {
        using var game = new HudGame();
        var (city, _) = game.ConnectedPair();
        game.CityPopup.ShowPopupForCity(city);
        game.Host.Run(0.5);

        // A panel that claims no attention leaves the popup open.
        UIM.ShowPanel<UIPAdBannerBackground>().RunParallel();
        game.Host.Run(0.5);
        Assert.True(game.CityPopup.IsOpen.Value);

        // Null means that the shop's event did not come. Assert.False on a nullable fails for null
        // as well as for true, so a missing event cannot pass as a closed popup.
        bool? openAtShopBegin = null;
        // The state is read inside the event, because a check after the next frame could not tell
        // a popup hidden at the shop's beginning from one hidden later.
        using var watch = game.Screens.UiEntityShowBegin.Where(static e => e is UIPShop).Subscribe(_ => openAtShopBegin = game.CityPopup.IsOpen.Value);
        UIM.ShowPanel<UIPShop>().RunParallel();
        game.Host.Step();

        Assert.False(openAtShopBegin);
        Assert.True(game.Shop.IsOpen.Value);
    }

    [Fact]
    public void Opening_the_selection_hides_the_panels_marked_for_it_and_no_other()
    {
        using var game = new HudGame();
        game.Screens.AddEntity(ScreenTemplate.Of<MarkedPanel>());
        game.Screens.AddEntity(ScreenTemplate.Of<PlainPanel>());
        // Added entities are not available at once. PlainPanel was added last, so its arrival is
        // taken as the sign that both are there.
        game.Host.RunUntil(() => game.Screens.ResolveUIEntity<PlainPanel>() != null, maxSeconds: 1);
        var marked = game.Screens.ResolveUIEntity<MarkedPanel>()!;
        var plain = game.Screens.ResolveUIEntity<PlainPanel>()!;
        marked.Show().RunParallel();
        plain.Show().RunParallel();
        game.Host.Run(0.5);

        Operations.Run<OpenContinentSelectionModeOperation>().RunParallel();
        game.Host.RunUntil(() => game.Screens.ResolveUIEntity<UIWContinentSelection>()!.IsOpen.Value, maxSeconds: 2);
        game.Host.Step();

        Assert.False(marked.IsOpen.Value);
        Assert.True(plain.IsOpen.Value);
    }

    [Fact]
    public void The_selection_opened_without_a_played_continent_saves_and_ends_gameplay_but_previews_nothing()
    {
        using var game = new HudGame();
        game.ConnectedPair();
        game.Host.Run(0.5);
        // With all continents inactive, none counts as played when the selection opens.
        foreach (var continent in game.Meta.AllContinents)
        {
            continent.State.Value = ContinentState.Inactive;
        }

        var finished = 0;
        using var watch = Events.ContinentGameplayFinished.Subscribe(_ => finished++);
        // An impossible count serves as a marker: if it is gone afterwards, the operation has
        // recounted.
        game.Data.CCData.ConnectedCitiesCount = 999;
        Operations.Run<OpenContinentSelectionModeOperation>().RunParallel();
        game.Host.Step(2);

        var camera = Managers.Resolve<MCamera>()!;
        Assert.Contains("<b>[OpenContinentSelectionModeOperation]:</b> No continent is played; none is previewed", game.Host.Messages(LogLevel.Warning));
        Assert.Equal(1, finished);
        Assert.Equal(GameMode.ContinentSelection, Managers.Resolve<MGameMode>()!.CurrentGameMode.Value);
        Assert.All(game.Meta.AllContinents, c => Assert.Equal(ContinentState.Inactive, c.State.Value));
        Assert.False(camera.CameraIsMoved);
        Assert.False(camera.IsInSelection);

        // Recounted over the cities in play (none, with no continent shown) and saved.
        var counted = game.Data.CCData.ConnectedCitiesCount;
        Assert.NotEqual(999, counted);
        // The marker is put back in memory and the continent's data loaded over it. Getting the
        // counted value again proves that it was written to storage and not just held in the
        // record.
        game.Data.CCData.ConnectedCitiesCount = 999;
        game.Data.LoadContinentData(game.Map.Continent);
        Assert.Equal(counted, game.Data.CCData.ConnectedCitiesCount);
        // The missing continent must not stop the rest: the selection still opens, and no
        // exception is logged on the way.
        game.Host.RunUntil(() => game.Screens.ResolveUIEntity<UIWContinentSelection>()!.IsOpen.Value, maxSeconds: 2);
        Assert.Empty(game.Host.Messages(LogLevel.Exception));
    }

    /// <summary>
    /// The two panels differ in nothing but the interface, so a difference in how they close comes
    /// from it alone.
    /// </summary>
    private sealed class MarkedPanel : UIPopUpPanel, ICloseOnContinentSelection
    {
    }

    private sealed class PlainPanel : UIPopUpPanel
    {
    }
}
