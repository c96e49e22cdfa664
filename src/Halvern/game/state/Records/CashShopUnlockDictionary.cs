using System.Text.Json.Serialization;
using Halvern.Configs;

namespace Halvern;

/// <summary>Which shop items of one kind are unlocked, stored in the serializable-dictionary form.</summary>
[JsonConverter(typeof(CashShopUnlockDictionaryConverter))]
public sealed class CashShopUnlockDictionary : SerializableDictionary<CashShopItemType, bool>
{
}
