/*
 * Names the hub stream of city upgrades as the event source; storage, progress and completion all
 * come from the counting base.
 */
using Halvern.AppManagers;
using R3;

namespace Halvern.Configs;

/// <summary>Counts city grades bought.</summary>
public sealed class CityUpgradedMission : FixedCountMissionBase
{
    public override MissionType Type => MissionType.CityUpgraded;

    public override Observable<Unit> GetProgressObservable(MMissions missions)
    {
        ArgumentNullException.ThrowIfNull(missions);
        return missions.CityUpgraded;
    }
}
