/*
 * Builds missions in memory; Make names the mission before running the optional callback, so the
 * callback can override the name, and Roads uses it for the target.
 */
using Halvern.Configs;

namespace Halvern.Tests.Game.Features.Missions;

/// <summary>Missions made in a test, named like authored ones.</summary>
internal static class TestMissions
{
    public static T Make<T>(string name, Action<T>? set = null)
        where T : MissionBase, new()
    {
        var mission = new T { AssetName = name };
        set?.Invoke(mission);
        return mission;
    }

    public static RoadBuiltMission Roads(int target, string name = "roads") => Make<RoadBuiltMission>(name, m => m._targetCount = target);
}
