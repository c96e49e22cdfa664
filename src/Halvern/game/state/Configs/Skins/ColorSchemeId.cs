namespace Halvern.Configs;

/// <summary>A colour scheme; the values are shared with the shop items.</summary>
public enum ColorSchemeId
{
    ColorSchemeDefault = 1200,
    ColorSchemeDark = 1201,
    ColorSchemeDailyReward = 1202,
}
