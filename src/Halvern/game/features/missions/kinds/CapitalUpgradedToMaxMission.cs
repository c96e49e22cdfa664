/*
 * Supplies the hub's stream of capitals reaching the top grade to the inherited handler, which
 * stores the count and completes at the target.
 */
using Halvern.AppManagers;
using R3;

namespace Halvern.Configs;

/// <summary>Counts capitals raised to the top grade.</summary>
public sealed class CapitalUpgradedToMaxMission : FixedCountMissionBase
{
    public override MissionType Type => MissionType.CapitalUpgradedToMax;

    public override Observable<Unit> GetProgressObservable(MMissions missions)
    {
        ArgumentNullException.ThrowIfNull(missions);
        return missions.CapitalUpgradedToMax;
    }
}
