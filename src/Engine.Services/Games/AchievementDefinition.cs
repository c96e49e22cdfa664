namespace Engine.Services.Games;

/// <summary>An achievement the games services know: its id and its number of steps (1 for a one-step achievement).</summary>
public sealed record AchievementDefinition(string Id, int TotalSteps = 1)
{
    public bool IsIncremental => TotalSteps > 1;
}
