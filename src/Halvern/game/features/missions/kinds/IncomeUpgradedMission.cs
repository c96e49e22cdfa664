using Halvern.AppManagers;
using R3;

namespace Halvern.Configs;

/// <summary>Counts income upgrades (nothing in the game buys one).</summary>
public sealed class IncomeUpgradedMission : FixedCountMissionBase
{
    public override MissionType Type => MissionType.IncomeUpgraded;

    public override Observable<Unit> GetProgressObservable(MMissions missions)
    {
        ArgumentNullException.ThrowIfNull(missions);
        return missions.IncomeUpgraded;
    }
}
