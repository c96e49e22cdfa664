using Engine.Services.Ads;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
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
    /// <summary>Started on <paramref name="library"/> when given, else on the authored configuration; <paramref name="prepare"/> stores what the player brings before the start.</summary>
    public HudGame(ConfigLibrary? library = null, Action<TestHost>? prepare = null)
    {
        Host = new TestHost(fakeServices: true);
        prepare?.Invoke(Host);
        Map = new MapDriver(Host).Launch(library);
        Host.RunUntil(() => Screens.CurrentWindow.CurrentValue is UIWGameplay && Counters.IsOpen.Value && Level.IsOpen.Value, maxSeconds: 5);
    }

    public TestHost Host { get; }

    public MapDriver Map { get; }

    public UIManager Screens => Managers.Resolve<UIManager>()!;

    public UIWGameplay Window => Screens.ResolveUIEntity<UIWGameplay>()!;

    public UIPCountersPanel Counters => Screens.ResolveUIEntity<UIPCountersPanel>()!;

    public UIPLevelPanel Level => Screens.ResolveUIEntity<UIPLevelPanel>()!;

    public UIPShop Shop => Screens.ResolveUIEntity<UIPShop>()!;

    public UIPBottomPanels Bar => Screens.ResolveUIEntity<UIPBottomPanels>()!;

    public UIPSidePanels Side => Screens.ResolveUIEntity<UIPSidePanels>()!;

    public UIPMiniMissions MiniMissions => Screens.ResolveUIEntity<UIPMiniMissions>()!;

    public MData Data => Managers.Resolve<MData>()!;

    public MMeta Meta => Managers.Resolve<MMeta>()!;

    public MConfig Config => Managers.Resolve<MConfig>()!;

    public MRemoteConfig Remote => Managers.Resolve<MRemoteConfig>()!;

    public MRaceEvent Race => Managers.Resolve<MRaceEvent>()!;

    public MAds Ads => Managers.Resolve<MAds>()!;

    public UIPCityUpgradePopup CityPopup => Screens.ResolveUIEntity<UIPCityUpgradePopup>()!;

    public UIPCapitalUpgradePopup CapitalPopup => Screens.ResolveUIEntity<UIPCapitalUpgradePopup>()!;

    /// <summary>
    /// Makes the fake mediation's rewarded ad ready or not and runs until the ads manager says so; an ad made
    /// not ready stays so, its reloads failing.
    /// </summary>
    public void SetRewardedReady(bool ready)
    {
        var mediation = Host.Services.AdMediation;
        if (!ready)
        {
            mediation.FailNextLoads(AdKind.Rewarded, AdError.NotLoaded, count: 10_000);
        }

        mediation.SetReady(AdKind.Rewarded, ConfigLibrary.Load().Get<AdsConfig>().RewardedAdUnitId, ready);
        Host.RunUntil(() => Ads.RewardedAdIsReadyRx.Value == ready && Ads.RewardedAvailable == ready, maxSeconds: 3);
    }

    /// <summary>How many rewarded ads the ads manager was asked for with a placement, shown or not.</summary>
    public int RewardedRequests(string placement) =>
        Host.Services.AppMetrics.Events.Count(e => e.Name == "video_ads_available" && e.Json.Contains("\"" + placement + "\"", StringComparison.Ordinal));

    /// <summary>How many sounds of a type have played so far.</summary>
    public int Played(SoundTypes sound)
    {
        var clip = Managers.Resolve<MSound>()!._soundsConfig!.Sounds[sound].Clip;
        return ((Engine.Audio.RecordingAudioOutput)Host.Host.Audio).History.Count(p => p.Clip.Name == clip);
    }

    /// <summary>Two cities of the start area joined by a road, both connected at the first grade; the first is a capital when asked.</summary>
    public (CCity City, CCity Other) ConnectedPair(bool capital = false)
    {
        var cities = Map.Continent.StartArea!.Cities;
        var city = capital ? cities.First(c => c.IsCapital) : cities.First(c => !c.IsCapital);
        var other = cities.First(c => !c.IsCapital && !ReferenceEquals(c, city));
        Managers.Resolve<MRoadBuilder>()!.BuildNewRoad(city, other);
        city.Grade.Value = 1;
        other.Grade.Value = 1;
        Host.Step(2);
        return (city, other);
    }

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
