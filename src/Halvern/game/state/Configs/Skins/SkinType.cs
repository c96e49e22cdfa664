namespace Halvern.Configs;

/// <summary>What a skin changes.</summary>
public enum SkinType
{
    Cities = 1,
    ColorScheme = 3,
}
