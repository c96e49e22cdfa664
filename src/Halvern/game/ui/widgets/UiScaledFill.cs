using System.Numerics;
using Engine.Scenes;
using Orlick.Utilities;

namespace Halvern;

/// <summary>A fill from its parent's left edge, such as a progress bar, drawn by sizing its own rectangle.</summary>
public sealed class UiScaledFill : MBWithLog
{
    // Authored.
    internal float _fillAmount = 1f;

    /// <summary>Fills the fraction of the parent's width from its left edge (neither clamped nor kept).</summary>
    public void SetFill(float fillAmount)
    {
        if (Transform.Parent is not RectTransform parent)
        {
            LogError("Parent RectTransform not found.");
            return;
        }

        var rect = SceneObject.RectTransform!;
        var width = parent.Size.X * fillAmount;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.SetSizeWithCurrentAnchors(0, width);
        rect.OffsetMin = rect.OffsetMin with { X = 0f };
        rect.OffsetMax = rect.OffsetMax with { X = width };
    }

    /// <summary>Applies the authored fraction.</summary>
    public void Refresh() => SetFill(_fillAmount);
}
