using Engine.UI;
using Orlick.Core.ECS;

namespace Halvern.Components;

/// <summary>The car-spawn booster bubble; the offers fill in its reward text.</summary>
public sealed class CCarSpawnBoosterBubble : EntityComponent<CCarSpawnBoosterBubble>
{
    public Label? RewardAmountText;
}
