namespace Engine.Services.Games;

/// <summary>The metadata a commit gives a saved game.</summary>
public sealed record SavedGameChange(TimeSpan PlayedTime, string Description);
