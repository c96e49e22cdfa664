namespace Halvern.Configs;

/// <summary>The rarities of collectible items.</summary>
public enum GachaItemRarity
{
    Common = 1,
    Rare = 3,
    Epic = 5,
}
