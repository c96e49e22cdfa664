namespace Halvern;

/// <summary>One collectible item's standing.</summary>
public struct GachaItemData
{
    public int Level;
    public int AvailableCardsCount;
    public bool IsNew;
}
