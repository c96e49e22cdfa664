/*
 * Describes one collectible item, with a flag, a per-level boost and a separate displayed number
 * for speed, income and experience. Nothing here derives one number from the other: 0.05 is paired
 * with 5 by hand.
 */
namespace Halvern.Configs;

/// <summary>A collectible item: its look, rarity and the boosts it gives per level.</summary>
public sealed class GachaItemParameters : ConfigAsset
{
    public string Icon = string.Empty;
    public string Name = string.Empty;
    public string Description = string.Empty;
    public GachaItemRarity Rarity;
    public bool HasSpeedBoost;
    public float SpeedBoostPerLevel = 0.05f;
    public float ShowedSpeedBoostPerLevel = 5f;
    public bool HasIncomeBoost;
    public float IncomeBoostPerLevel = 0.05f;
    public float ShowedIncomeBoostPerLevel = 5f;
    public bool HasExperienceBoost;
    public float ExperienceBoostPerLevel = 0.05f;
    public float ShowedExperienceBoostPerLevel = 5f;
}
