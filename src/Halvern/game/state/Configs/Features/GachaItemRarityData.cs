using Engine.Rendering;

namespace Halvern.Configs;

/// <summary>A rarity: how it weighs drops and how its cards look.</summary>
public sealed class GachaItemRarityData
{
    public float DropChanceMultiplier;
    public string Name = string.Empty;
    public string ItemCardSprite = string.Empty;
    public string PopupHeaderSprite = string.Empty;
    public Color PlateColor;
}
