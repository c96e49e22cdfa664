namespace Halvern;

/// <summary>One day of the stored daily-reward week: the asset names of its gifts (empty for none).</summary>
public sealed class DayRewardSaveData
{
    public string Reward1Id = string.Empty;
    public string Reward2Id = string.Empty;
}
