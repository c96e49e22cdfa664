namespace Halvern.Systems;

/// <summary>The daily-rewards tutorial.</summary>
public sealed partial class STutorial
{
    private void BindDailyRewardTutorial()
    {
    }
}
