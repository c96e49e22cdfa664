/*
 * Holds the city skins that SkinsConfig.CitySkinOf finds by stored id.
 */
namespace Halvern.Configs;

public sealed class CitiesSkinsItemsDictionary : SerializableDictionary<CitiesSkinId, CitySkin>
{
}
