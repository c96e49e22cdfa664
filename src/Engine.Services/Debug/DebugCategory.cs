namespace Engine.Services.Debug;

/// <summary>A category of the debug panel with its options in order.</summary>
public sealed record DebugCategory(string Name, IReadOnlyList<DebugOption> Options);
