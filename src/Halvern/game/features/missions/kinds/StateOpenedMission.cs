using Halvern.AppManagers;
using R3;

namespace Halvern.Configs;

/// <summary>Counts areas opened at the end of their unlock timer.</summary>
public sealed class StateOpenedMission : FixedCountMissionBase
{
    public override MissionType Type => MissionType.StateOpened;

    public override Observable<Unit> GetProgressObservable(MMissions missions)
    {
        ArgumentNullException.ThrowIfNull(missions);
        return missions.StateOpened;
    }
}
