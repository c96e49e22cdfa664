namespace Halvern.Configs;

/// <summary>The music tracks.</summary>
public enum MusicTypes
{
    DefaultMusic = 0,
    DefaultAmbience = 1,
}
