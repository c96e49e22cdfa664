/*
 * Speeds the game up by a chosen factor for a number of seconds, both read from the gift's asset.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Halvern.AppManagers;
using Halvern.UI;

namespace Halvern.Configs;

/// <summary>A gameplay speed-up for a fixed time.</summary>
public sealed class SpeedUpGift : GiftBase
{
    /// <summary>
    /// The enum has no member for 0, so a gift that leaves this out falls to the default case of
    /// Factor, which is 1.
    /// </summary>
    [JsonInclude]
    internal SpeedMultiplication _speedUp;

    [JsonInclude]
    internal float _durationInSeconds;

    public SpeedMultiplication SpeedUp => _speedUp;

    public float DurationInSeconds => _durationInSeconds;

    public override GiftType Type => GiftType.SpeedUp;

    public override bool OneTimeGift => false;

    public override string Description => UiTexts.Format(UiTexts.GIFT_SECONDS, _durationInSeconds.ToString(CultureInfo.CurrentCulture));

    // A value outside the known ones speeds nothing up.
    private float Factor => _speedUp switch
    {
        SpeedMultiplication.X3 => 3f,
        SpeedMultiplication.X5 => 5f,
        SpeedMultiplication.X10 => 10f,
        SpeedMultiplication.X1p5 => 1.5f,
        _ => 1f,
    };

    /// <summary>
    /// Factor turns the enum member into the real multiplier; the member's own number must not be
    /// used, as X5 is stored as 2.
    /// </summary>
    public override void Grant(string source) => Require<MGameplayTime>()?.SpeedUpForFixedTime(Factor, _durationInSeconds);
}
