/*
 * Holds the schemes that SkinsConfig.ColorSchemeOf finds by stored id.
 */
namespace Halvern.Configs;

public sealed class ColorSchemesItemsDictionary : SerializableDictionary<ColorSchemeId, ColorSet>
{
}
