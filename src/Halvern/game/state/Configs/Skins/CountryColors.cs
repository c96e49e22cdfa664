namespace Halvern.Configs;

/// <summary>The colour of a country on the map.</summary>
public enum CountryColors
{
    ColorLightGreen = 1,
    ColorBlue = 2,
    ColorLightOrange = 3,
    ColorPink = 4,
    ColorOrange = 5,
    ColorLightBlue = 6,
    ColorGrayishBlue = 7,
}
