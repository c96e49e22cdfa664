namespace Halvern.Configs;

/// <summary>A clip by name (a file of the audio assets, without extension) and its volume.</summary>
public struct AudioClipParameters
{
    public string Clip;
    public float Volume;
}
