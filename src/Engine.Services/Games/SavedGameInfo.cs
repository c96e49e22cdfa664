namespace Engine.Services.Games;

/// <summary>An opened saved game: its name and metadata, and the version it was opened at.</summary>
public sealed record SavedGameInfo(string Name, TimeSpan PlayedTime, string Description, DateTimeOffset LastModified, long Version);
