namespace Engine.Audio;

/// <summary>One playing sound, as the audio output knows it; the default value is no sound.</summary>
public readonly record struct AudioVoice(int Id)
{
    public bool IsNone => Id == 0;
}
