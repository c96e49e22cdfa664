using Halvern.AppManagers;
using Halvern.Scenes;
using Halvern.Testing;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;

namespace Halvern.Tests.Game.UI.Hud;

/// <summary>A started game on its continent with the HUD shown, and short ways to its screens.</summary>
internal sealed class HudGame : IDisposable
{
    public HudGame()
    {
        Host = new TestHost(fakeServices: true);
        Map = new MapDriver(Host).Launch();
        Host.RunUntil(() => Screens.CurrentWindow.CurrentValue is UIWGameplay && Counters.IsOpen.Value && Level.IsOpen.Value, maxSeconds: 5);
    }

    public TestHost Host { get; }

    public MapDriver Map { get; }

    public UIManager Screens => Managers.Resolve<UIManager>()!;

    public UIWGameplay Window => Screens.ResolveUIEntity<UIWGameplay>()!;

    public UIPCountersPanel Counters => Screens.ResolveUIEntity<UIPCountersPanel>()!;

    public UIPLevelPanel Level => Screens.ResolveUIEntity<UIPLevelPanel>()!;

    public UIPShop Shop => Screens.ResolveUIEntity<UIPShop>()!;

    public UIPMiniMissions MiniMissions => Screens.ResolveUIEntity<UIPMiniMissions>()!;

    public MData Data => Managers.Resolve<MData>()!;

    public MMeta Meta => Managers.Resolve<MMeta>()!;

    public MConfig Config => Managers.Resolve<MConfig>()!;

    public MRemoteConfig Remote => Managers.Resolve<MRemoteConfig>()!;

    /// <summary>Leaves the gameplay window for another and comes back to it, each time through "CrossFade".</summary>
    public void ReturnThroughCrossFade()
    {
        UIM.ShowWindowWithTransition<UIWEmptyLoading>(GameScreens.CROSS_FADE).RunParallel();
        Host.RunUntil(() => Screens.CurrentWindow.CurrentValue is UIWEmptyLoading && !Window.IsAtLeastPartiallyOpen.Value, maxSeconds: 5);
        UIM.ShowWindowWithTransition<UIWGameplay>(GameScreens.CROSS_FADE).RunParallel();
        Host.RunUntil(() => Screens.CurrentWindow.CurrentValue is UIWGameplay && Window.IsOpen.Value, maxSeconds: 5);
        Host.Run(1.2);
    }

    /// <summary>Hides and shows a panel again, so that it binds anew.</summary>
    public void Reshow<T>()
        where T : UIPanel
    {
        UIM.HidePanel<T>(withAnimation: false).RunParallel();
        Host.Step();
        UIM.ShowPanel<T>(withAnimation: false).RunParallel();
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
