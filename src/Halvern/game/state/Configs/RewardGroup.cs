namespace Halvern.Configs;

/// <summary>A group of interchangeable gifts that a reward may be drawn from.</summary>
public enum RewardGroup
{
    Money = 101,
    Experience = 102,
    Crystals = 103,
    Boosters = 104,
    Skins = 105,
    Tier1 = 201,
    Tier2 = 202,
    Tier3 = 203,
    Tier4 = 204,
    Tier5 = 205,
    Tier6 = 206,
    CrystalsTier2 = 301,
    CrystalsTier3 = 302,
    BoostersTier3 = 303,
}
