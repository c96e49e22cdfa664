using Halvern.Configs;
using R3;

namespace Halvern.AppManagers;

/// <summary>A reward of a set's points track: the points it waits for and the gifts its claim grants.</summary>
public sealed class MissionsProgressReward
{
    public MissionsProgressReward(int index, int targetPoints, List<GiftBase> gifts, bool isClaimed)
    {
        Index = index;
        TargetPoints = targetPoints;
        Gifts = gifts;
        IsClaimed = new ReactiveProperty<bool>(isClaimed);
    }

    public int Index { get; }

    public int TargetPoints { get; }

    public List<GiftBase> Gifts { get; }

    public ReactiveProperty<bool> IsClaimed { get; }
}
