namespace Halvern.Configs;

/// <summary>A city skin; the values are shared with the shop items.</summary>
public enum CitiesSkinId
{
    CitySkinDefault = 1000,
    CitySkinRainbow = 1001,
    CitySkinGold = 1002,
    CitySkinDailyReward = 1003,
}
