namespace Halvern.Configs;

/// <summary>A reward: a fixed gift, or one drawn from a reward group.</summary>
public sealed class RewardData
{
    public GiftBase? Gift;
    public bool UseRandom;
    public RewardGroup RandomFrom;

    public bool NotRandom => !UseRandom;
}
