using Engine.Rendering;

namespace Halvern.UI;

/// <summary>How an upgrade button looks in one of its states.</summary>
public sealed class StateColors
{
    public Color OutlineColor = Color.White;
    public Color FillColor = Color.White;
    public Color TopLineColor = Color.White;

    /// <summary>0 to 1: the alpha the type and money icons take, their own colour kept.</summary>
    public float IconsAlpha = 1f;

    public Color ProgressTextColor = Color.White;
    public Color CostTextColor = Color.White;
    public TextStyle CostTextMaterial = new();
}
