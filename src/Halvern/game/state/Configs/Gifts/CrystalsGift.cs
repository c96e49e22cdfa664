using System.Text.Json.Serialization;

namespace Halvern.Configs;

/// <summary>Crystals, the premium currency.</summary>
public sealed class CrystalsGift : GiftBase
{
    [JsonInclude]
    private int _amount;

    public int Amount => _amount;

    public override GiftType Type => GiftType.Crystals;

    public override bool OneTimeGift => false;
}
