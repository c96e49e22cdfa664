namespace Engine.Services.Debug;

/// <summary>A value the panel reads and writes, or an action it shows as a button.</summary>
public enum DebugOptionKind
{
    Value,
    Action,
}
