using Engine.Rendering;

namespace Halvern.Configs;

/// <summary>The fill and border colours of a country's areas.</summary>
public sealed class CountrySpriteColors
{
    public Color StateColor = Color.Gray;
    public Color BorderColor = Color.Gray;
}
