/*
 * Hands the hub's car-grade stream to the inherited counting handler, so each element adds one to
 * the stored count until the target.
 */
using Halvern.AppManagers;
using R3;

namespace Halvern.Configs;

/// <summary>Counts new car levels reached by merging.</summary>
public sealed class CarGradeUnlockedMission : FixedCountMissionBase
{
    public override MissionType Type => MissionType.CarGradeUnlocked;

    public override Observable<Unit> GetProgressObservable(MMissions missions)
    {
        ArgumentNullException.ThrowIfNull(missions);
        return missions.CarGradeUnlocked;
    }
}
