/*
 * Sizes its own object along one axis at a time to the minimum or preferred size that
 * LayoutValues.Of reports, while mode changes, enabling and disabling only mark the layout dirty
 * and leave the resizing to Arrange.
 */
using Engine.Scenes;

namespace Engine.UI;

/// <summary>Sizes its own object to the minimum or preferred size of its content (a layout group or a text).</summary>
public sealed class ContentFitter : Behaviour
{
    private FitMode _horizontal;
    private FitMode _vertical;

    public FitMode HorizontalFit
    {
        get => _horizontal;
        set => SetMode(ref _horizontal, value);
    }

    public FitMode VerticalFit
    {
        get => _vertical;
        set => SetMode(ref _vertical, value);
    }

    internal void Arrange(int axis)
    {
        var mode = axis == 0 ? _horizontal : _vertical;
        var rect = SceneObject.RectTransform;
        // An axis set to None keeps its size, as does an object without a RectTransform.
        if (mode == FitMode.None || rect == null)
        {
            return;
        }

        var values = LayoutValues.Of(rect, axis);
        rect.SetSizeWithCurrentAnchors(axis, mode == FitMode.MinSize ? values.Min : values.Preferred);
    }

    protected override void OnEnabled() => UiLayout.MarkDirty(this);

    protected override void OnDisabled() => UiLayout.MarkDirty(this);

    private void SetMode(ref FitMode field, FitMode value)
    {
        // Assigning the mode already held skips the dirty mark, so it requests no new layout.
        if (field != value)
        {
            field = value;
            UiLayout.MarkDirty(this);
        }
    }
}
