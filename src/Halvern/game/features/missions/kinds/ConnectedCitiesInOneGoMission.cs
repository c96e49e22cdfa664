/*
 * Turns the hub's chain sizes into countable events by dropping chains below a threshold, then
 * leaves counting to the base.
 */
using System.Text.Json.Serialization;
using Halvern.AppManagers;
using R3;

namespace Halvern.Configs;

/// <summary>Counts paid drags that joined at least a number of cities in one chain.</summary>
public sealed class ConnectedCitiesInOneGoMission : FixedCountMissionBase
{
    [JsonInclude]
    internal int _citiesInOneGoTarget = 3;

    public override MissionType Type => MissionType.ConnectedCitiesInOneGo;

    public override Observable<Unit> GetProgressObservable(MMissions missions)
    {
        ArgumentNullException.ThrowIfNull(missions);
        // With a threshold of 3, chains of 2, 3 and 5 cities add two to the count.
        return missions.ConnectedCitiesInOneGo.Where(_citiesInOneGoTarget, static (cities, target) => cities >= target).AsUnitObservable();
    }

    /// <summary>
    /// The threshold fills "{number1}" and the count "{number2}", so localised terms must keep that
    /// order.
    /// </summary>
    public override string GetDescription() => TwoNumbersDescription(_citiesInOneGoTarget, _targetCount);
}
