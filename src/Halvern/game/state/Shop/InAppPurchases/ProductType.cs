namespace Halvern.AppManagers.InAppPurchases;

/// <summary>The game's products; a cash-shop product's number is the shop item type it grants.</summary>
public enum ProductType
{
    NoAds = 1,
    StarterPack = 2,
    CrystalsSmall = 102,
    CrystalsMedium = 103,
    CrystalsBig = 104,
    SkipItsSmall = 151,
    SkipItsMedium = 152,
    SkipItsBig = 153,
    MoneySmall = 201,
    MoneyMedium = 302,
    MoneyBig = 403,
    BoosterSmall = 451,
    BoosterMedium = 452,
    BoosterBig = 453,
    CitySkinOne = 1001,
    CitySkinTwo = 1002,
    ColorSchemeOne = 1201,
}
