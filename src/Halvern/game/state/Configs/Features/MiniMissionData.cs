namespace Halvern.Configs;

/// <summary>A mini mission and the gifts one of which its claim pays.</summary>
public sealed class MiniMissionData
{
    public MissionBase? Mission;
    public List<GiftBase> PossibleRewards = [];
}
