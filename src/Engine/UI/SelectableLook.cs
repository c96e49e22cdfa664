/*
 * Immutable set of tints that Selectable reads on a state change, passing the state to ColorOf and
 * assigning the result to the target graphic's colour.
 */
using Engine.Rendering;

namespace Engine.UI;

/// <summary>The tints a control gives its target graphic per state.</summary>
public sealed record SelectableLook
{
    public Color NormalColor { get; init; } = Color.White;

    public Color HighlightedColor { get; init; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor { get; init; } = new(0.78f, 0.78f, 0.78f);

    public Color SelectedColor { get; init; } = new(0.96f, 0.96f, 0.96f);

    public Color DisabledColor { get; init; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>
    /// Normal shares the fallback arm with undefined values, so the switch cannot throw.
    /// </summary>
    public Color ColorOf(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Selected => SelectedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };
}
