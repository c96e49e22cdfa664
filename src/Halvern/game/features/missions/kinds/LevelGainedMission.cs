/*
 * Gives the counting base the hub's level-gained stream, so progress is the number of events, not
 * the level itself.
 */
using Halvern.AppManagers;
using R3;

namespace Halvern.Configs;

/// <summary>Counts levels gained.</summary>
public sealed class LevelGainedMission : FixedCountMissionBase
{
    public override MissionType Type => MissionType.LevelGained;

    public override Observable<Unit> GetProgressObservable(MMissions missions)
    {
        ArgumentNullException.ThrowIfNull(missions);
        return missions.LevelGained;
    }
}
