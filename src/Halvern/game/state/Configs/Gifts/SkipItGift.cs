using System.Text.Json.Serialization;

namespace Halvern.Configs;

/// <summary>Skip-it tokens, spent instead of watching a rewarded ad.</summary>
public sealed class SkipItGift : GiftBase
{
    [JsonInclude]
    private int _amount;

    public int Amount => _amount;

    public override GiftType Type => GiftType.SkipIt;

    public override bool OneTimeGift => false;
}
