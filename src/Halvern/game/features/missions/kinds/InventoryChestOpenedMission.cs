/*
 * Connects the hub's chest-opened stream to the counting base, which keeps the total under the
 * mission's key and stops at the target.
 */
using Halvern.AppManagers;
using R3;

namespace Halvern.Configs;

/// <summary>Counts item chests opened.</summary>
public sealed class InventoryChestOpenedMission : FixedCountMissionBase
{
    public override MissionType Type => MissionType.InventoryChestOpened;

    public override Observable<Unit> GetProgressObservable(MMissions missions)
    {
        ArgumentNullException.ThrowIfNull(missions);
        return missions.InventoryChestOpened;
    }
}
