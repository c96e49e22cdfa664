namespace Engine.UI;

/// <summary>Stacks its children from top to bottom.</summary>
public sealed class VerticalLayout : LinearLayout
{
    public VerticalLayout()
        : base(1)
    {
    }
}
