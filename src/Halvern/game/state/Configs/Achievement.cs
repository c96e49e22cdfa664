namespace Halvern.Configs;

/// <summary>One games-services achievement.</summary>
public sealed class Achievement
{
    public AchievementId Id = AchievementId.Null;

    /// <summary>The achievement's identifier at the games services.</summary>
    public string GooglePlayId = string.Empty;
    public bool IsIncremental;

    /// <summary>
    /// How many steps an incremental achievement counts (a one-step one, 1). Only the desktop's games
    /// services read it: the phone's services hold their own.
    /// </summary>
    public int Steps;
}
