/*
 * Supplies the hub's road-built stream to the counting base, which adds one per element and stores
 * the result.
 */
using Halvern.AppManagers;
using R3;

namespace Halvern.Configs;

/// <summary>Counts new roads.</summary>
public sealed class RoadBuiltMission : FixedCountMissionBase
{
    public override MissionType Type => MissionType.RoadBuilt;

    public override Observable<Unit> GetProgressObservable(MMissions missions)
    {
        ArgumentNullException.ThrowIfNull(missions);
        return missions.RoadBuilt;
    }
}
