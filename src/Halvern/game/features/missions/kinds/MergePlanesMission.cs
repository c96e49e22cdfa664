/*
 * Draws on the hub's plane-merge stream, separate from that for cars, and lets the base class
 * count and store it.
 */
using Halvern.AppManagers;
using R3;

namespace Halvern.Configs;

/// <summary>Counts merges of two planes.</summary>
public sealed class MergePlanesMission : FixedCountMissionBase
{
    public override MissionType Type => MissionType.PlanesMerge;

    public override Observable<Unit> GetProgressObservable(MMissions missions)
    {
        ArgumentNullException.ThrowIfNull(missions);
        return missions.PlanesMerged;
    }
}
