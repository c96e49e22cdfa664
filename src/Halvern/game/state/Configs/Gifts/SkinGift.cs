using System.Text.Json.Serialization;

namespace Halvern.Configs;

/// <summary>A city skin or a colour scheme, owned once granted.</summary>
public sealed class SkinGift : GiftBase
{
    [JsonInclude]
    private SkinType _skinType;

    [JsonInclude]
    private CitiesSkinId _citySkinId;

    [JsonInclude]
    private ColorSchemeId _colorSchemeSkinId;

    [JsonInclude]
    private string _description = string.Empty;

    [JsonInclude]
    private string _locSkinName = string.Empty;

    public SkinType SkinType => _skinType;

    public CitiesSkinId CitySkinId => _citySkinId;

    public ColorSchemeId ColorSchemeSkinId => _colorSchemeSkinId;

    /// <summary>Localisation term of the skin's name.</summary>
    public string LocSkinName => _locSkinName;

    public override GiftType Type => GiftType.Skin;

    public override bool OneTimeGift => true;
}
