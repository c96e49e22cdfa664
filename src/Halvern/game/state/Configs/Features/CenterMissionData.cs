namespace Halvern.Configs;

/// <summary>A mission of a daily or weekly set and the points its claim adds.</summary>
public sealed class CenterMissionData
{
    public int PointsReward = 10;
    public MissionBase? Mission;
}
