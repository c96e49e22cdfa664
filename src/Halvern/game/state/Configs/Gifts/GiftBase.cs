using System.Text.Json.Serialization;
using Engine.Rendering;

namespace Halvern.Configs;

/// <summary>
/// The game's unit of reward: an authored asset that knows its kind and its look. Gift files name
/// their class in "kind"; other assets refer to a gift by its asset name.
/// </summary>
public abstract class GiftBase : ConfigAsset
{
    [JsonInclude]
    private string _icon = string.Empty;

    [JsonInclude]
    private Color _descriptionColor;

    protected GiftBase(Color descriptionColor = default)
    {
        _descriptionColor = descriptionColor;
    }

    public abstract GiftType Type { get; }

    /// <summary>Meant to be granted once (skins).</summary>
    public abstract bool OneTimeGift { get; }

    /// <summary>Name of the icon sprite.</summary>
    public string Icon => _icon;

    public Color DescriptionColor => _descriptionColor;
}
