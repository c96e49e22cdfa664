using Halvern.AppManagers;
using R3;

namespace Halvern.Configs;

/// <summary>Counts experience upgrades (nothing in the game buys one).</summary>
public sealed class ExperienceUpgradedMission : FixedCountMissionBase
{
    public override MissionType Type => MissionType.ExperienceUpgraded;

    public override Observable<Unit> GetProgressObservable(MMissions missions)
    {
        ArgumentNullException.ThrowIfNull(missions);
        return missions.ExperienceUpgraded;
    }
}
