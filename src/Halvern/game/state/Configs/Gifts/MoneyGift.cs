using System.Text.Json.Serialization;

namespace Halvern.Configs;

/// <summary>Money: a raw amount that the continent level scales.</summary>
public sealed class MoneyGift : GiftBase
{
    [JsonInclude]
    private int _rawAmount;

    /// <summary>Money before the continent level scales it.</summary>
    public int RawAmount => _rawAmount;

    public override GiftType Type => GiftType.Money;

    public override bool OneTimeGift => false;
}
