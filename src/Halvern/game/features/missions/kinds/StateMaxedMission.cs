using Halvern.AppManagers;
using R3;

namespace Halvern.Configs;

/// <summary>Counts areas whose cities all reached the top grade.</summary>
public sealed class StateMaxedMission : FixedCountMissionBase
{
    public override MissionType Type => MissionType.StateMaxed;

    public override Observable<Unit> GetProgressObservable(MMissions missions)
    {
        ArgumentNullException.ThrowIfNull(missions);
        return missions.StateMaxed;
    }
}
