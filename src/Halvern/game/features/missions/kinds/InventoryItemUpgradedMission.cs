/*
 * Points the counting base at the hub's item-upgrade stream; every element is worth one, whichever
 * item it came from.
 */
using Halvern.AppManagers;
using R3;

namespace Halvern.Configs;

/// <summary>Counts item upgrades.</summary>
public sealed class InventoryItemUpgradedMission : FixedCountMissionBase
{
    public override MissionType Type => MissionType.InventoryItemUpgraded;

    public override Observable<Unit> GetProgressObservable(MMissions missions)
    {
        ArgumentNullException.ThrowIfNull(missions);
        return missions.InventoryItemUpgraded;
    }
}
