using Halvern.AppManagers;
using R3;

namespace Halvern.Configs;

/// <summary>Counts speed upgrades (nothing in the game buys one).</summary>
public sealed class SpeedUpgradedMission : FixedCountMissionBase
{
    public override MissionType Type => MissionType.SpeedUpgraded;

    public override Observable<Unit> GetProgressObservable(MMissions missions)
    {
        ArgumentNullException.ThrowIfNull(missions);
        return missions.SpeedUpgraded;
    }
}
