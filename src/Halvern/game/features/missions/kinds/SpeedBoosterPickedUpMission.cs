/*
 * Narrows the hub's shared stream of granted ad rewards to speed boosters before the base counts
 * them.
 */
using Halvern.AppManagers;
using R3;

namespace Halvern.Configs;

/// <summary>Counts speed-booster offers taken for a rewarded ad.</summary>
public sealed class SpeedBoosterPickedUpMission : FixedCountMissionBase
{
    public override MissionType Type => MissionType.SpeedBoosterPickedUp;

    public override Observable<Unit> GetProgressObservable(MMissions missions)
    {
        ArgumentNullException.ThrowIfNull(missions);
        // The offer type only serves the filter; AsUnitObservable then drops it to fit the base's
        // signature.
        return missions.AdOfferRewardGranted.Where(static offer => offer == AdOfferType.SpeedBooster).AsUnitObservable();
    }
}
