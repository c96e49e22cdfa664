using Engine.Audio;
using Engine.Services.Ads;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Systems;
using Halvern.Tests.Game.State;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.World.Areas;

/// <summary>
/// A started game on the start continent with the missions hub watched before its areas
/// join their systems, so that nothing they fire is missed, and its ads manager on fake mediation. On the start continent area 4 starts,
/// areas 0 and 3 are its neighbours in the start region, area 2 is in that region but not beside it, and
/// area 12 is the first of region 1.
/// </summary>
internal sealed class AreaPlay : IDisposable
{
    public const int Start = 4;
    public const int Neighbour = 0;
    public const int OtherNeighbour = 3;
    public const int FarInStartRegion = 2;
    public const int OtherRegion = 12;

    /// <summary>A fresh game, launched unless <paramref name="launch"/> is false (the test then starts it its own way).</summary>
    public AreaPlay(bool launch = true)
    {
        T = new TestHost(fakeServices: true);
        Map = new MapDriver(T);
        if (launch)
        {
            Launch();
        }
    }

    public TestHost T { get; }

    public MapDriver Map { get; }

    public MissionsProbe Missions { get; private set; } = null!;

    public MAds Ads => Managers.Resolve<MAds>()!;

    public FakeAdMediation AdService => T.Services.AdMediation;

    public ContinentSaveData Record => Map.Data.CCData;

    public MConfig Config => Managers.Resolve<MConfig>()!;

    public string[] Sounds => ((RecordingAudioOutput)T.Host.Audio).History.Where(p => !p.Loop).Select(p => p.Clip.Name).ToArray();

    public CArea Area(int id) => Map.Continent.GetComponentsInChildren<CArea>(includeInactive: true).Single(a => a.UniqueID == id);

    public CRegion Region(int id) => Map.Continent.GetComponentsInChildren<CRegion>(includeInactive: true).Single(r => r.UniqueID == id);

    public AreaSaveData Entry(int id) => Record.AreasData![id];

    public ESAreaBehaviour Behaviour => T.Host.Scenes.FindFirst<ESAreaBehaviour>()!;

    /// <summary>
    /// Starts the game, or starts it again on the same folder after a restart; <paramref name="beforeTheMapJoins"/>
    /// runs once the main scene is built, before the continent's areas and regions join their systems.
    /// </summary>
    public void Launch(Action? beforeTheMapJoins = null)
    {
        T.StartGame();
        T.RunUntil(() => T.Host.Scenes.FindFirst<MMissions>() != null, maxSeconds: 15);
        Missions = new MissionsProbe(T.Host.Scenes.FindFirst<MMissions>()!);
        beforeTheMapJoins?.Invoke();
        T.RunUntilStep("12_game_fully_launched", maxSeconds: 15);
        T.RunUntil(() => !Map.Camera.CameraIsControlled && !Map.Camera.CameraIsMoved, maxSeconds: 5);
        T.Run(1.1);
    }

    /// <summary>Makes the rewarded ad ready or not and runs until the ads manager's polled flag says so.</summary>
    public void AdReady(bool ready)
    {
        AdService.SetReady(AdKind.Rewarded, ConfigLibrary.Load().Get<AdsConfig>().RewardedAdUnitId, ready);
        T.RunUntil(() => Ads.RewardedAdIsReadyRx.Value == ready, maxSeconds: 1.1);
    }

    /// <summary>The rewarded ads shown for <paramref name="placement"/> so far.</summary>
    public int AdsStarted(string placement) =>
        T.Services.AppMetrics.Events.Count(e => e.Name == "video_ads_started" && e.Json.Contains("\"" + placement + "\"", StringComparison.Ordinal));

    /// <summary>A tap on a widget's button, where the map camera shows it now.</summary>
    public void Tap(Orlick.Utilities.Triggerable? button)
    {
        Assert.NotNull(button);
        Assert.True(button.SceneObject.ActiveInHierarchy, $"{button.SceneObject.Name} is not shown");
        Map.Camera.CamTrans.Position = new System.Numerics.Vector3(button.Transform.Position.X, button.Transform.Position.Y, Map.Camera.CamTrans.Position.Z);
        T.Step();
        Map.Tap(button.Transform.Position);
        T.Step();
    }

    public static void AssertColor(Engine.Rendering.Color expected, Engine.Rendering.Color actual)
    {
        const float precision = 1e-4f;
        Assert.Equal(expected.R, actual.R, precision);
        Assert.Equal(expected.G, actual.G, precision);
        Assert.Equal(expected.B, actual.B, precision);
        Assert.Equal(expected.A, actual.A, precision);
    }

    public void Dispose() => T.Dispose();
}
