namespace Halvern.Configs;

/// <summary>The look of cities and capitals by grade, one set for all colours or one per colour.</summary>
public sealed class CitySkin : ConfigAsset
{
    public bool OneForAllColors;
    public CityColoredSpriteSet OneForAllSpriteSet = new();
    public CitiesColoredSpriteSetsDictionary ColoredSpriteSets = new();
    public bool OneCapitalForAllColors;
    public CitySprites OneForAllCapitalSprites = new();
    public SpritesByColorDictionary CapitalSpritesByColor = new();

    public int GetVariationsCount() =>
        OneForAllColors ? OneForAllSpriteSet.SpritesVariations.Count : ColoredSpriteSets.Values.First().SpritesVariations.Count;

    public string? GetCityGradeSprite(SpriteSetColor setColor, int variationNum, int grade)
    {
        var set = OneForAllColors ? OneForAllSpriteSet : ColoredSpriteSets[setColor];
        return set.SpritesVariations[variationNum].GetSprite(grade);
    }

    /// <summary>The capital's own sprite when the skin has one for the grade, else the city sprite.</summary>
    public string? GetCapitalGradeSprite(SpriteSetColor setColor, int variationNum, int grade)
    {
        CitySprites? capitalSprites = null;
        if (OneCapitalForAllColors)
        {
            capitalSprites = OneForAllCapitalSprites;
        }
        else if (CapitalSpritesByColor.TryGetValue(setColor, out var byColor))
        {
            capitalSprites = byColor;
        }

        return capitalSprites?.GetSprite(grade) ?? GetCityGradeSprite(setColor, variationNum, grade);
    }
}
