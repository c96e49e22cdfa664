using System.Text.Json.Serialization;

namespace Halvern.Configs;

/// <summary>Keys of the current continent, which open regions.</summary>
public sealed class KeysGift : GiftBase
{
    [JsonInclude]
    private int _amount;

    public int Amount => _amount;

    public override GiftType Type => GiftType.Keys;

    public override bool OneTimeGift => false;
}
