using Engine;

namespace Halvern.Configs;

/// <summary>A chest of collectible items: how many cards it drops, its money and its look.</summary>
public sealed class GachaItemsCasePreset : ConfigAsset
{
    /// <summary>Least and greatest number of cards.</summary>
    public Vector2Int CardsCountRange;
    public MoneyGift? Money;
    public bool UsePremiumBackground;
    public string ClosedChestSprite = string.Empty;
    public string OpenedChestSprite = string.Empty;
    public string ChestBackSprite = string.Empty;
}
