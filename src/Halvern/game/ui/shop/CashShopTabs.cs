namespace Halvern.UI;

/// <summary>The shop's tabs; <see cref="LastOpened"/> only asks for the tab shown last.</summary>
public enum CashShopTabs
{
    Crystals = 0,
    Money = 1,
    Skins = 2,
    LastOpened = 3,
}
