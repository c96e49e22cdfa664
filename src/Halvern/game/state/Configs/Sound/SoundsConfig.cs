namespace Halvern.Configs;

/// <summary>The music tracks and sound effects by type.</summary>
public sealed class SoundsConfig : ConfigAsset
{
    public bool EnableLog;
    public MusicDictionary Music = new();
    public SoundsDictionary Sounds = new();
}
