namespace Halvern.Configs;

/// <summary>A shop item's price in crystals and what it grants (for money, a raw amount the level scales).</summary>
public struct CashShopItemInfo
{
    public int Cost;
    public int Gain;
}
