using System.Text.Json.Serialization;

namespace Halvern.Configs;

/// <summary>A gameplay speed-up for a fixed time.</summary>
public sealed class SpeedUpGift : GiftBase
{
    [JsonInclude]
    private SpeedMultiplication _speedUp;

    [JsonInclude]
    private float _durationInSeconds;

    public SpeedMultiplication SpeedUp => _speedUp;

    public float DurationInSeconds => _durationInSeconds;

    public override GiftType Type => GiftType.SpeedUp;

    public override bool OneTimeGift => false;
}
