using System.Text.Json.Serialization;

namespace Halvern.Configs;

/// <summary>Speed-booster time, in minutes or in seconds.</summary>
public sealed class BoosterGift : GiftBase
{
    [JsonInclude]
    private bool _inSeconds;

    [JsonInclude]
    private int _durationInMinutes;

    [JsonInclude]
    private int _durationInSeconds;

    public bool InSeconds => _inSeconds;

    public int DurationInMinutes => _durationInMinutes;

    public int DurationInSeconds => _durationInSeconds;

    public override GiftType Type => GiftType.Booster;

    public override bool OneTimeGift => false;
}
