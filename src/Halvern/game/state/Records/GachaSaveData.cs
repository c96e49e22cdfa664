namespace Halvern;

/// <summary>The collectible items, indexed by their item type.</summary>
public sealed class GachaSaveData
{
    public GachaItemData[] ItemsData = [];
}
