namespace Halvern;

/// <summary>A reward of a missions set's points track: its gifts' asset names and whether it was claimed.</summary>
public sealed class MissionsProgressRewardSaveData
{
    public string[] GiftIds = [];
    public bool IsClaimed;
}
