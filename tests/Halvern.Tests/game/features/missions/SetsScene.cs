using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Tests.Game.State;

namespace Halvern.Tests.Game.Features.Missions;

/// <summary>
/// The economy with the missions hub whose missions centre is open from the start and configured by the
/// test, optionally with the items and the slot machine; a played continent makes the sets load three frames later.
/// </summary>
internal sealed class SetsScene
{
    public SetsScene(TestHost host, Action<MissionsCenterConfig> configure, Action<MConfig>? tune = null, bool withItems = false)
    {
        Host = host;
        Economy = new EconomyScene(host, c =>
        {
            c.Core.MissionsCenterUnlockLevel = 0;
            configure(c.MissionsCenter);
            tune?.Invoke(c);
        }, withItems: withItems);
    }

    public TestHost Host { get; }

    public EconomyScene Economy { get; }

    public MMissions Hub => Economy.Missions.Hub;

    public MData Data => Economy.Data;

    /// <summary>Plays a continent and steps until the sets are built.</summary>
    public SetsScene Load()
    {
        Economy.PlayedContinent();
        Host.RunUntil(() => Hub.IsMissionsCenterInitialized.Value, maxSeconds: 1);
        return this;
    }

    /// <summary>Entries of <paramref name="count"/> road missions (target 1) worth <paramref name="points"/> each, named road_0, road_1…</summary>
    public static List<CenterMissionData> Roads(int count, int points = 10) =>
        Enumerable.Range(0, count).Select(i => new CenterMissionData { PointsReward = points, Mission = TestMissions.Roads(1, "road_" + i) }).ToList();

    public static CrystalsGift Gift(string name, int amount = 1) => TestGifts.Make<CrystalsGift>(name, $$"""{"_amount": {{amount}}}""");
}
