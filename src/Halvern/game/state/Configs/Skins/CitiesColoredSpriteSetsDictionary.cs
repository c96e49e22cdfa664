/*
 * Consulted by CitySkin when OneForAllColors is false; a missing colour throws.
 */
namespace Halvern.Configs;

public sealed class CitiesColoredSpriteSetsDictionary : SerializableDictionary<SpriteSetColor, CityColoredSpriteSet>
{
}
