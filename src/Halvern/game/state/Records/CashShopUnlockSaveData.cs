namespace Halvern;

/// <summary>The unlocked city skins and colour schemes of the shop.</summary>
public sealed class CashShopUnlockSaveData
{
    public CashShopUnlockDictionary CitySkins = new();
    public CashShopUnlockDictionary ColorSchemes = new();
}
