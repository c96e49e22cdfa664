/*
 * Keys each shop item's cost and gain by its CashShopItemType.
 */
namespace Halvern.Configs;

public sealed class CashShopItemsDictionary : SerializableDictionary<CashShopItemType, CashShopItemInfo>
{
}
