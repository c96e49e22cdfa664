using System.Text.Json.Serialization;
using Halvern.AppManagers;
using R3;

namespace Halvern.Configs;

/// <summary>Counts cities that reach exactly a number of roads (a city passing it does not count again).</summary>
public sealed class CityWithTotalRoadsCreatedMission : FixedCountMissionBase
{
    [JsonInclude]
    internal int _totalRoadsTarget = 3;

    public override MissionType Type => MissionType.CityWithTotalRoadsCreated;

    public override Observable<Unit> GetProgressObservable(MMissions missions)
    {
        ArgumentNullException.ThrowIfNull(missions);
        return missions.CityWithTotalRoadsCreated.Where(_totalRoadsTarget, static (roads, target) => roads == target).AsUnitObservable();
    }

    public override string GetDescription() => TwoNumbersDescription(_targetCount, _totalRoadsTarget);
}
