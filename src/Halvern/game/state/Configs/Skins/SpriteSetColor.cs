namespace Halvern.Configs;

/// <summary>The colour of a city sprite set.</summary>
public enum SpriteSetColor
{
    Blue = 0,
    Green = 1,
    Pink = 2,
    Purple = 3,
    Orange = 4,
}
