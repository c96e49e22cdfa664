/*
 * Keys drop weight and card look by rarity, through SerializableDictionary.
 */
namespace Halvern.Configs;

public sealed class GachaItemsRaritiesParametersDictionary : SerializableDictionary<GachaItemRarity, GachaItemRarityData>
{
}
