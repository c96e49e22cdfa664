using Halvern.AppManagers;
using Halvern.Components;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.World.Bubbles;

/// <summary>A started game with short ways to connect cities and to spawn and watch bubbles.</summary>
internal sealed class BubblePlay : IDisposable
{
    public const string Money = "CityBubbleMoney";

    public BubblePlay()
    {
        Host = new TestHost(fakeServices: true);
        Map = new MapDriver(Host).Launch();
    }

    public TestHost Host { get; }

    public MapDriver Map { get; }

    public MOnCitiesBubbles Bubbles => Managers.Resolve<MOnCitiesBubbles>()!;

    public MGameMode GameMode => Managers.Resolve<MGameMode>()!;

    /// <summary>Joins two cities of the start area by a road and connects them.</summary>
    public (CCity A, CCity B) ConnectedPair(int first = 0)
    {
        var cities = Map.Continent.StartArea!.Cities;
        var (a, b) = (cities[first], cities[first + 1]);
        Managers.Resolve<MRoadBuilder>()!.BuildNewRoad(a, b);
        a.Grade.Value = 1;
        b.Grade.Value = 1;
        Host.Step(2);
        return (a, b);
    }

    /// <summary>A bubble spawned and registered with its system (the frame after).</summary>
    public COnCityBubble Spawn(float autoDespawnIn = 0f, bool isForFree = false)
    {
        var bubble = Bubbles.SpawnRewardOfferBubble(Money, isForFree, autoDespawnIn) ?? throw new InvalidOperationException("No bubble was spawned.");
        Host.Step();
        return bubble;
    }

    public void Dispose() => Host.Dispose();
}
