using Engine.Scenes;

namespace Orlick.Utilities;

/// <summary>
/// Base of the game's scene components: logs under the component's own short class name with its
/// scene object as the context of the entry.
/// </summary>
public abstract class MBWithLog : Behaviour
{
    protected void Log(object? message) => Write(Engine.LogLevel.Info, message);

    protected void LogWarning(object? message) => Write(Engine.LogLevel.Warning, message);

    protected void LogError(object? message) => Write(Engine.LogLevel.Error, message);

    /// <summary>The runtime class name after its last '.', so a manager logs under its own name, not a base's.</summary>
    private protected static string ShortClassName(Type type)
    {
        var fullName = type.ToString();
        var dot = fullName.LastIndexOf('.');
        return dot < 0 ? fullName : fullName[(dot + 1)..];
    }

    internal static void WriteEntry(Engine.LogLevel level, string text, object? context)
    {
        switch (level)
        {
            case Engine.LogLevel.Warning:
                Engine.Log.Warning(text, context);
                break;
            case Engine.LogLevel.Error:
                Engine.Log.Error(text, context);
                break;
            default:
                Engine.Log.Info(text, context);
                break;
        }
    }

    private void Write(Engine.LogLevel level, object? message)
    {
        var text = string.Format("{0}{1}", "<b>[" + ShortClassName(GetType()) + "]:</b> ", message);
        try
        {
            // A destroyed component's object can no longer be pointed at: the entry goes out without context.
            WriteEntry(level, text, IsDestroyed ? null : SceneObject);
        }
        catch (Exception)
        {
            WriteEntry(level, text, null);
        }
    }
}
