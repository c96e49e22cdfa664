namespace Halvern.Configs;

/// <summary>The cash shop's tabs; the last one opened is remembered as <see cref="LastOpened"/>.</summary>
public enum CashShopTabs
{
    Crystals = 0,
    Money = 1,
    Skins = 2,
    LastOpened = 3,
}
