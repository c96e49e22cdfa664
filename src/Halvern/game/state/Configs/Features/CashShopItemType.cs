/*
 * Numbers the shop's items explicitly, for use as keys of CashShopItemsDictionary and as the
 * default skins in CashShopConfig. No member is 0, so an unset value names no item.
 */
namespace Halvern.Configs;

/// <summary>The shop's items, grouped by value range.</summary>
public enum CashShopItemType
{
    CrystalAds = 101,
    CrystalsSmall = 102,
    CrystalsMedium = 103,
    CrystalsBig = 104,
    SkipItsSmall = 151,
    SkipItsMedium = 152,
    SkipItsBig = 153,
    /// <summary>
    /// The money values lie 101 apart, not in a consecutive run.
    /// </summary>
    MoneySmall = 201,
    MoneyMedium = 302,
    MoneyBig = 403,
    BoosterSmall = 451,
    BoosterMedium = 452,
    BoosterBig = 453,
    SlotTicketsSmall = 471,
    SlotTicketsMedium = 472,
    SlotTicketsBig = 473,
    CitySkinDefault = 1000,
    CitySkinOne = 1001,
    CitySkinTwo = 1002,
    CitySkinThree = 1003,
    ColorSchemeDefault = 1200,
    ColorSchemeOne = 1201,
    ColorSchemeTwo = 1202,
    ColorSchemeThree = 1203,
}
