/*
 * Hands the hub's plane-grade stream to the inherited counting handler, which resumes from the
 * stored count and finishes at the target.
 */
using Halvern.AppManagers;
using R3;

namespace Halvern.Configs;

/// <summary>Counts new plane levels reached by merging.</summary>
public sealed class PlaneGradeUnlockedMission : FixedCountMissionBase
{
    public override MissionType Type => MissionType.PlaneGradeUnlocked;

    public override Observable<Unit> GetProgressObservable(MMissions missions)
    {
        ArgumentNullException.ThrowIfNull(missions);
        return missions.PlaneGradeUnlocked;
    }
}
