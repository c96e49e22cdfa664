/*
 * Maps music tracks to clip names and volumes for SoundsConfig.
 */
namespace Halvern.Configs;

public sealed class MusicDictionary : SerializableDictionary<MusicTypes, AudioClipParameters>
{
}
