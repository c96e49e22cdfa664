using System.Globalization;
using System.Text.Json.Serialization;
using Engine.Localization;
using Halvern.AppManagers;
using Halvern.UI;

namespace Halvern.Configs;

/// <summary>Experience as a share of a level.</summary>
public sealed class ExperienceGift : GiftBase
{
    /// <summary>The localised word for a level.</summary>
    public const string LEVEL_TERM = "LOC_COMMON_LVL";

    [JsonInclude]
    internal int _levelPercents;

    /// <summary>Per cent of a level.</summary>
    public int LevelPercents => _levelPercents;

    public override GiftType Type => GiftType.Experience;

    public override bool OneTimeGift => false;

    /// <summary>"+50% EXP" for part of a level, "+2 LVL" for whole levels.</summary>
    public override string Description => _levelPercents % 100 != 0
        ? UiTexts.Format(UiTexts.GIFT_EXPERIENCE, _levelPercents)
        : string.Format(CultureInfo.CurrentCulture, "+{0} {1}", _levelPercents / 100, new LocalizedTerm(LEVEL_TERM).Text.ToUpper(CultureInfo.CurrentCulture));

    /// <summary>
    /// Raises the level by the whole levels and carries the share of a level, added to the share already
    /// gathered, into the new level's requirement.
    /// </summary>
    public override void Grant(string source)
    {
        var meta = Require<MMeta>();
        var data = Require<MData>();
        if (meta == null || data == null)
        {
            return;
        }

        var record = data.CCData;
        var levels = _levelPercents / 100f;
        var wholeLevels = (int)MathF.Floor(levels);
        var share = (double)(levels - wholeLevels) + (record.CurrentLevelProgress / meta.CCPointsToCompleteLevel);
        if (share > 1)
        {
            share -= Math.Floor(share);
            wholeLevels++;
        }

        if (wholeLevels > 0)
        {
            record.Level += wholeLevels;
        }

        record.CurrentLevelProgress = meta.CalculateExpToLevel(record.Level + 1) * share;
    }
}
