/*
 * Maps sound effects to clip names and volumes for SoundsConfig.
 */
namespace Halvern.Configs;

public sealed class SoundsDictionary : SerializableDictionary<SoundTypes, AudioClipParameters>
{
}
