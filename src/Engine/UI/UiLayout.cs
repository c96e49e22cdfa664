using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Entry points of automatic layout. Layout groups, fitters and texts mark their layout dirty when they
/// change; the dirty layouts are rebuilt once before input and once before drawing. A rebuild can also
/// be forced at once.
/// </summary>
public static class UiLayout
{
    /// <summary>Lays out <paramref name="rect"/> and everything below it now (it is treated as the root).</summary>
    public static void RebuildNow(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.SceneObject.Host.Ui.Layout.Rebuild(rect);
    }

    /// <summary>Queues the layout that <paramref name="rect"/> belongs to for the next rebuild.</summary>
    public static void MarkDirty(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.SceneObject.Host.Ui.Layout.MarkDirty(rect);
    }

    /// <summary>Runs every queued rebuild now (before reading sizes that layout drives).</summary>
    public static void UpdateNow() => GameHost.Require.Ui.Layout.RebuildDirty();

    internal static void MarkDirty(Component component)
    {
        if (!component.IsDestroyed && component.SceneObject.RectTransform is { } rect)
        {
            rect.SceneObject.Host.Ui.Layout.MarkDirty(rect);
        }
    }
}
