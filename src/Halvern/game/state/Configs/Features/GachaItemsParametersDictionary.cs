/*
 * Keys each item's parameters by GachaItemType, using the inherited dictionary behaviour.
 */
namespace Halvern.Configs;

public sealed class GachaItemsParametersDictionary : SerializableDictionary<GachaItemType, GachaItemParameters>
{
}
