namespace Halvern;

/// <summary>A daily or weekly missions set: the claim of each mission, the points gathered and the points track.</summary>
public sealed class MissionsSetSaveData
{
    public bool[]? MissionRewardClaimed;
    public int Points;
    public MissionsProgressRewardSaveData[] ProgressRewards = [];
}
