using System.Numerics;
using Engine.Scenes;
using Orlick.Utilities;

namespace Orlick.Core.UI;

/// <summary>
/// A horizontal fill from a start to an end fraction of its parent's width, drawn by placing and sizing its
/// own rectangle. Spans too small to see collapse to nothing.
/// </summary>
public sealed class UIScaledFill : MBWithLog
{
    // Authored: x the start fraction, y the end fraction.
    internal Vector2 _fillAmount = new(0f, 1f);

    public Vector2 CurrentFill => _fillAmount;

    public void SetFill(float fillAmount) => SetFill(0f, fillAmount);

    public void SetFillStart(float start) => SetFill(start, _fillAmount.Y);

    public void SetFillEnd(float end) => SetFill(_fillAmount.X, end);

    public void SetFill(float start, float end)
    {
        if (Transform.Parent is not RectTransform parent)
        {
            LogError("Parent RectTransform not found.");
            return;
        }

        start = Math.Clamp(start, 0f, 1f);
        end = Math.Max(Math.Clamp(end, 0f, 1f), start);
        _fillAmount = new Vector2(start, end);

        var w = parent.Size.X;
        var left = (float)Math.Round(start * w, 2, MidpointRounding.ToEven);
        var width = (float)Math.Round(w - left - ((1f - end) * w), 1, MidpointRounding.ToEven);
        if (width < 1f)
        {
            width = 0f;
        }

        var rect = SceneObject.RectTransform!;
        if (end - start > 0.01f && width > 1f)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = new Vector2(0f, 1f);
            rect.OffsetMin = new Vector2(left, 0f);
            rect.OffsetMax = new Vector2(left + width, 0f);
        }
        else
        {
            rect.SetSizeWithCurrentAnchors(0, 0f);
        }
    }

    /// <summary>Applies the authored fractions, rounded to hundredths.</summary>
    public void Refresh() => SetFill(MathF.Round(_fillAmount.X, 2), MathF.Round(MathF.Max(_fillAmount.X, _fillAmount.Y), 2));
}
