using System.Text.Json.Serialization;

namespace Halvern.Configs;

/// <summary>Experience as a share of a level.</summary>
public sealed class ExperienceGift : GiftBase
{
    [JsonInclude]
    private int _levelPercents;

    /// <summary>Per cent of a level.</summary>
    public int LevelPercents => _levelPercents;

    public override GiftType Type => GiftType.Experience;

    public override bool OneTimeGift => false;
}
