using Engine.Scenes;

namespace Orlick.Utilities;

/// <summary>Base of the systems: logs name both the system and the object it is handling.</summary>
public abstract class MBSystemWithLog : MBWithLog
{
    protected void ELog(object? message, object? o) => WriteAbout(Engine.LogLevel.Info, message, o);

    protected void ELogWarning(object? message, object? o) => WriteAbout(Engine.LogLevel.Warning, message, o);

    protected void ELogError(object? message, object? o) => WriteAbout(Engine.LogLevel.Error, message, o);

    private void WriteAbout(Engine.LogLevel level, object? message, object? o)
    {
        // Something other than a live component still gets its line: named by its text, without context.
        var sceneObject = o switch
        {
            Component c when c.IsAlive() => c.SceneObject,
            SceneObject s when s.IsAlive() => s,
            _ => null,
        };
        var name = sceneObject?.Name ?? o?.ToString() ?? string.Empty;
        var text = string.Format("{0}{1}", "<b>[" + ShortClassName(GetType()) + ", " + name + "]:</b> ", message);
        WriteEntry(level, text, sceneObject);
    }
}
