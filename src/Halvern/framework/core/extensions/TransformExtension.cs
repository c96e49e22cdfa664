using Engine.Scenes;

namespace Orlick.Core.Extensions;

public static class TransformExtension
{
    /// <summary>Calls <paramref name="action"/> on every descendant, depth first: each child before its own children.</summary>
    public static void ForEachChildRec(this Transform source, Action<Transform> action)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(action);
        for (var i = 0; i < source.ChildCount; i++)
        {
            var child = source.GetChild(i);
            action(child);
            child.ForEachChildRec(action);
        }
    }
}
