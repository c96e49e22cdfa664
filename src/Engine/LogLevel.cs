namespace Engine;

public enum LogLevel
{
    Info,

    /// <summary>Information the player must get in every build; the log switch does not silence it.</summary>
    Notice,
    Warning,
    Error,
    Exception,
}
