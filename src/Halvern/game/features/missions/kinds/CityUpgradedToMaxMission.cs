/*
 * Selects the hub stream for cities reaching the top grade, which the inherited handler turns into
 * a stored count and a completion flag.
 */
using Halvern.AppManagers;
using R3;

namespace Halvern.Configs;

/// <summary>Counts cities raised to the top grade.</summary>
public sealed class CityUpgradedToMaxMission : FixedCountMissionBase
{
    public override MissionType Type => MissionType.CityUpgradedToMax;

    public override Observable<Unit> GetProgressObservable(MMissions missions)
    {
        ArgumentNullException.ThrowIfNull(missions);
        return missions.CityUpgradedToMax;
    }
}
