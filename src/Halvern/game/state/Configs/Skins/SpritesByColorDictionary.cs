/*
 * Capital sprites by colour; without an entry, CitySkin uses the city sprite.
 */
namespace Halvern.Configs;

public sealed class SpritesByColorDictionary : SerializableDictionary<SpriteSetColor, CitySprites>
{
}
