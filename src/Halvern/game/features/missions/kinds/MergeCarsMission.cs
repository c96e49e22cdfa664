/*
 * Draws on the hub's car-merge stream, each element adding one to the count that the base class
 * stores.
 */
using Halvern.AppManagers;
using R3;

namespace Halvern.Configs;

/// <summary>Counts merges of two cars.</summary>
public sealed class MergeCarsMission : FixedCountMissionBase
{
    public override MissionType Type => MissionType.CarsMerge;

    public override Observable<Unit> GetProgressObservable(MMissions missions)
    {
        ArgumentNullException.ThrowIfNull(missions);
        return missions.CarsMerged;
    }
}
