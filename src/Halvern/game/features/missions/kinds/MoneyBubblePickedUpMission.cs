/*
 * Narrows the hub's shared stream of granted ad rewards to money bubbles before the base counts
 * them.
 */
using Halvern.AppManagers;
using R3;

namespace Halvern.Configs;

/// <summary>Counts money bubbles taken for a rewarded ad.</summary>
public sealed class MoneyBubblePickedUpMission : FixedCountMissionBase
{
    public override MissionType Type => MissionType.MoneyBubblePickedUp;

    public override Observable<Unit> GetProgressObservable(MMissions missions)
    {
        ArgumentNullException.ThrowIfNull(missions);
        // Other offer types arrive on the same stream, so without this filter they would count
        // too.
        return missions.AdOfferRewardGranted.Where(static offer => offer == AdOfferType.MoneyBubble).AsUnitObservable();
    }
}
