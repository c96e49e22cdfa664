namespace Engine.Services.Games;

/// <summary>The signed-in player's standing on one achievement.</summary>
public sealed record AchievementState(string Id, bool Completed, double PercentCompleted);
