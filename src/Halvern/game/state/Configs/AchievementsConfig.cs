/*
 * Holds the Achievement entries as one config asset, empty until filled.
 */
namespace Halvern.Configs;

public sealed class AchievementsConfig : ConfigAsset
{
    public List<Achievement> Achievements = [];
}
