using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Testing;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI.Manager;

namespace Halvern.Tests.Game.UI.Features;

/// <summary>A started game on its continent with the items screens created, and short ways to them.</summary>
internal sealed class ItemsGame : IDisposable
{
    /// <param name="beforeStart">Prepares the data folder's settings, or installs other services, before the game starts.</param>
    /// <param name="fakeServices">Whether the host installs the fake services; else <paramref name="beforeStart"/> installs them.</param>
    public ItemsGame(Action<TestHost>? beforeStart = null, bool fakeServices = true)
    {
        Host = new TestHost(fakeServices: fakeServices);
        try
        {
            beforeStart?.Invoke(Host);
            Map = new MapDriver(Host);
            if (fakeServices)
            {
                Map.Launch();
            }
            else
            {
                // Only the fake services count the start-up steps: the continent's gameplay says the game is up.
                Host.StartGame();
                Host.RunUntil(() => Managers.Resolve<MGameMode>()?.CurrentGameMode.Value == GameMode.ContinentGameplay, maxSeconds: 20);
                Host.RunUntil(() => !Map.Camera.CameraIsControlled && !Map.Camera.CameraIsMoved, maxSeconds: 5);
            }

            Host.RunUntil(() => Screens.ResolveUIEntity<UIPGachaCrateOpening>() != null && Screens.ResolveUIEntity<UIPGachaItemPopup>() != null, maxSeconds: 5);
            Host.Step(2);
        }
        catch
        {
            // A game that failed to start must not keep the process-wide host from the next test.
            Host.Dispose();
            throw;
        }
    }

    public TestHost Host { get; }

    public MapDriver Map { get; }

    public UIManager Screens => Managers.Resolve<UIManager>()!;

    public UIPGachaCrateOpening Crate => Screens.ResolveUIEntity<UIPGachaCrateOpening>()!;

    public UIPGachaItemPopup ItemPopup => Screens.ResolveUIEntity<UIPGachaItemPopup>()!;

    public UIWInventory Inventory => Screens.ResolveUIEntity<UIWInventory>()!;

    public UIESlotMachine Machine => Inventory.SlotMachine!;

    public MGachaItems Items => Managers.Resolve<MGachaItems>()!;

    public MSlots Slots => Managers.Resolve<MSlots>()!;

    public MData Data => Managers.Resolve<MData>()!;

    public MMeta Meta => Managers.Resolve<MMeta>()!;

    public MConfig Config => Managers.Resolve<MConfig>()!;

    public double Money => Data.CCData.Money;

    /// <summary>Texts are measured with the game's font, as the desktop game loads it.</summary>
    public void UseFont() => Host.Host.Ui.DefaultFont = Engine.Rendering.Font.Load(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf"));

    /// <summary>Opens the inventory window through its cross-fade and runs until it is shown.</summary>
    public void OpenInventory()
    {
        Host.RunUntil(() => Screens.ResolveUIEntity<UIWInventory>() != null, maxSeconds: 5);
        Orlick.Core.Extensions.AsyncTaskExtension.RunParallel(Orlick.Core.UI.UIM.ShowWindowWithTransition<UIWInventory>(Halvern.Scenes.GameScreens.CROSS_FADE));
        Host.RunUntil(() => Screens.CurrentWindow.CurrentValue is UIWInventory && Inventory.IsOpen.Value, maxSeconds: 5);
        Host.Run(1.2);
    }

    /// <summary>A press and release at the centre of a screen element.</summary>
    public void TapUi(RectTransform element) => Map.TapUi(element);

    /// <summary>A finger goes down on the element and stays there.</summary>
    public void Press(RectTransform element)
    {
        Host.Host.Input.PointerDown(MapDriver.ScreenOfUi(element));
        Host.Step();
    }

    public void Release(RectTransform element)
    {
        Host.Host.Input.PointerUp(MapDriver.ScreenOfUi(element));
        Host.Step();
    }

    /// <summary>Steps frames until the chest panel's claim answers, and answers the seconds that took.</summary>
    public double RunUntilClaimable()
    {
        var start = Engine.Timing.GameTime.UnscaledTime;
        Host.RunUntil(() => Crate.ClaimButton!.IsInteractable, maxSeconds: 10);
        return Engine.Timing.GameTime.UnscaledTime - start;
    }

    public void Dispose() => Host.Dispose();
}
