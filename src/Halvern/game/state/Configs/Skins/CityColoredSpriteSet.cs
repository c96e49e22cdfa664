namespace Halvern.Configs;

/// <summary>The look variations of a city set.</summary>
public sealed class CityColoredSpriteSet
{
    public List<CitySprites> SpritesVariations = [];
}
