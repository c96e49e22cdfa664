/*
 * Uses the hub's income-booster activations as the event stream, with the inherited handler adding
 * one per element and storing the running count.
 */
using Halvern.AppManagers;
using R3;

namespace Halvern.Configs;

/// <summary>Counts activations of the income booster.</summary>
public sealed class IncomeBoosterActivatedMission : FixedCountMissionBase
{
    public override MissionType Type => MissionType.IncomeBoosterActivated;

    public override Observable<Unit> GetProgressObservable(MMissions missions)
    {
        ArgumentNullException.ThrowIfNull(missions);
        return missions.IncomeBoosterActivated;
    }
}
