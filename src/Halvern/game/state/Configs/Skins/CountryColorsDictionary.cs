/*
 * Pairs a country colour with its fill and border colours.
 */
namespace Halvern.Configs;

public sealed class CountryColorsDictionary : SerializableDictionary<CountryColors, CountrySpriteColors>
{
}
