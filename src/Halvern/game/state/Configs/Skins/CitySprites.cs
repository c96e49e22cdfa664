using Engine;

namespace Halvern.Configs;

/// <summary>Sprite names of a city's grades 0 to 5 (Grade1 to Grade6); an empty name is not set.</summary>
public sealed class CitySprites
{
    public string Grade1 = string.Empty;
    public string Grade2 = string.Empty;
    public string Grade3 = string.Empty;
    public string Grade4 = string.Empty;
    public string Grade5 = string.Empty;
    public string Grade6 = string.Empty;

    /// <summary>The sprite of exactly that grade, or null.</summary>
    public string? GetSpriteRaw(int grade) => grade switch
    {
        0 => Grade1,
        1 => Grade2,
        2 => Grade3,
        3 => Grade4,
        4 => Grade5,
        5 => Grade6,
        _ => null,
    };

    /// <summary>The sprite of the grade (clamped to 0..5) or, when unset, of the nearest lower grade that has one.</summary>
    public string? GetSprite(int grade)
    {
        var clamped = Math.Clamp(grade, 0, 5);
        for (var g = clamped; g >= 0; g--)
        {
            var sprite = GetSpriteRaw(g);
            if (!string.IsNullOrEmpty(sprite))
            {
                return sprite;
            }
        }

        Log.Error(string.Format("CitySprites: No sprite for grade {0}", clamped));
        return null;
    }
}
