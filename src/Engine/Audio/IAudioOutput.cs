namespace Engine.Audio;

/// <summary>
/// Where sounds are played: the back end's device, or a recorder that plays nothing. Volumes are
/// gains (1 is the clip as recorded). A voice that was stopped or has finished is simply gone; calls
/// on it do nothing.
/// </summary>
public interface IAudioOutput
{
    /// <summary>False when sounds are not heard (no device, or headless).</summary>
    bool IsAudible { get; }

    AudioVoice Play(AudioClip clip, float volume, bool loop);

    void Stop(AudioVoice voice);

    void Pause(AudioVoice voice);

    void Resume(AudioVoice voice);

    void SetVolume(AudioVoice voice, float volume);

    /// <summary>Whether the voice is sounding now (not paused, not finished).</summary>
    bool IsPlaying(AudioVoice voice);

    /// <summary>Called once per frame with the real time that passed.</summary>
    void Update(float realDeltaSeconds);
}
