/*
 * Passes the hub's key-gained stream to the inherited handler, where one element counts as one key
 * towards the target.
 */
using Halvern.AppManagers;
using R3;

namespace Halvern.Configs;

/// <summary>Counts keys gained.</summary>
public sealed class KeyGainedMission : FixedCountMissionBase
{
    public override MissionType Type => MissionType.KeyGained;

    public override Observable<Unit> GetProgressObservable(MMissions missions)
    {
        ArgumentNullException.ThrowIfNull(missions);
        return missions.KeyGained;
    }
}
