using System.Text.Json.Serialization;

namespace Halvern.Configs;

/// <summary>A chest of collectible items, opened when granted.</summary>
public sealed class MetaChestGift : GiftBase
{
    [JsonInclude]
    private string _description = string.Empty;

    [JsonInclude]
    private ChestType _chestType = ChestType.GiftMedium;

    public enum ChestType
    {
        GiftMini = 1,
        GiftMedium = 2,
        GiftBig = 3,
    }

    public ChestType Chest => _chestType;

    public override GiftType Type => GiftType.GachaChest;

    public override bool OneTimeGift => false;
}
