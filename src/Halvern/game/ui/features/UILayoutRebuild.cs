using Engine.Scenes;
using Engine.Timing;
using Engine.UI;

namespace Halvern.UI;

/// <summary>Lays a screen out at once, then again after one of its groups was off for a frame, so that nested sizes settle.</summary>
public static class UILayoutRebuild
{
    public static async Task AroundGroup(RectTransform root, Behaviour? group)
    {
        ArgumentNullException.ThrowIfNull(root);
        UiLayout.RebuildNow(root);
        if (group != null)
        {
            group.Enabled = false;
            await GameTask.EndOfFrame();
            group.Enabled = true;
        }

        UiLayout.RebuildNow(root);
    }
}
