/*
 * Describes and grants speed-booster time, with one flag deciding which of two duration fields
 * counts.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Halvern.AppManagers;
using Halvern.UI;

namespace Halvern.Configs;

/// <summary>Speed-booster time, in minutes or in seconds.</summary>
public sealed class BoosterGift : GiftBase
{
    /// <summary>
    /// Description and Grant both follow this flag; the duration in the other unit is ignored.
    /// </summary>
    [JsonInclude]
    internal bool _inSeconds;

    [JsonInclude]
    internal int _durationInMinutes;

    [JsonInclude]
    internal int _durationInSeconds;

    public bool InSeconds => _inSeconds;

    public int DurationInMinutes => _durationInMinutes;

    public int DurationInSeconds => _durationInSeconds;

    public override GiftType Type => GiftType.Booster;

    public override bool OneTimeGift => false;

    public override string Description => _inSeconds
        ? UiTexts.Format(UiTexts.GIFT_SECONDS, _durationInSeconds)
        : UiTexts.Format(UiTexts.GIFT_MINUTES, _durationInMinutes);

    /// <summary>Speed-booster time, stored at once with the rest of the player's data.</summary>
    public override void Grant(string source)
    {
        // Both managers are looked up before anything changes, so no time is added when it could
        // not be saved.
        var meta = Require<MMeta>();
        var data = Require<MData>();
        if (meta == null || data == null)
        {
            return;
        }

        // The booster time is passed in seconds: 5 minutes become 300.
        meta.AddSpeedBoosterTime(_inSeconds ? _durationInSeconds : _durationInMinutes * 60);
        data.SaveData();
    }
}
