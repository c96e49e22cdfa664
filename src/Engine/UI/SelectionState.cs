namespace Engine.UI;

/// <summary>How a control looks now.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
