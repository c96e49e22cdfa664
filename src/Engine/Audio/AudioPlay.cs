namespace Engine.Audio;

/// <summary>A sound that was started, as <see cref="RecordingAudioOutput"/> remembers it.</summary>
public readonly record struct AudioPlay(AudioVoice Voice, AudioClip Clip, float Volume, bool Loop);
