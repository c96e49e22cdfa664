namespace Engine.UI;

/// <summary>Lines its children up from left to right.</summary>
public sealed class HorizontalLayout : LinearLayout
{
    public HorizontalLayout()
        : base(0)
    {
    }
}
