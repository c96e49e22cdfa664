namespace Halvern.Configs;

/// <summary>The mini missions beside the map: what may be drawn, how many run, and a debug choice of them.</summary>
public sealed class MiniMissionsConfig : ConfigAsset
{
    public List<MiniMissionData> Missions = [];

    /// <summary>The number of slots.</summary>
    public int MinMissionsCount = 3;

    /// <summary>Honoured only while the debug panel is on: slot i takes entry <see cref="ForcedMissions"/>[i].</summary>
    public bool ForceSpecificMissions;
    public List<int> ForcedMissions = [];
}
