namespace Engine.Audio;

/// <summary>
/// Plays nothing but keeps time as if it did: a voice sounds for its clip's length of real time
/// (forever when looping) unless paused or stopped. Tests read what was played from <see cref="History"/>.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<AudioPlay> _history = new();
    private readonly List<VoiceState> _voices = new();
    private int _nextId;

    public bool IsAudible => false;

    /// <summary>Every sound started, in order.</summary>
    public IReadOnlyList<AudioPlay> History => _history;

    /// <summary>Voices that have not stopped or finished.</summary>
    public int ActiveVoices => _voices.Count;

    public AudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new AudioVoice(++_nextId);
        _voices.Add(new VoiceState(voice, clip, Math.Max(0, volume), loop, false, 0));
        _history.Add(new AudioPlay(voice, clip, Math.Max(0, volume), loop));
        return voice;
    }

    public void Stop(AudioVoice voice)
    {
        var i = IndexOf(voice);
        if (i >= 0)
        {
            _voices.RemoveAt(i);
        }
    }

    public void Pause(AudioVoice voice) => Change(voice, paused: true, volume: null);

    public void Resume(AudioVoice voice) => Change(voice, paused: false, volume: null);

    public void SetVolume(AudioVoice voice, float volume) => Change(voice, paused: null, volume: Math.Max(0, volume));

    public bool IsPlaying(AudioVoice voice)
    {
        var i = IndexOf(voice);
        return i >= 0 && !_voices[i].Paused;
    }

    /// <summary>The volume a voice plays at now, or null when it is gone.</summary>
    public float? VolumeOf(AudioVoice voice)
    {
        var i = IndexOf(voice);
        return i >= 0 ? _voices[i].Volume : null;
    }

    public void Update(float realDeltaSeconds)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Paused)
            {
                continue;
            }

            v = v with { Elapsed = v.Elapsed + realDeltaSeconds };
            if (!v.Loop && v.Elapsed >= v.Clip.Length)
            {
                _voices.RemoveAt(i);
            }
            else
            {
                _voices[i] = v;
            }
        }
    }

    private void Change(AudioVoice voice, bool? paused, float? volume)
    {
        var i = IndexOf(voice);
        if (i >= 0)
        {
            var v = _voices[i];
            _voices[i] = v with { Paused = paused ?? v.Paused, Volume = volume ?? v.Volume };
        }
    }

    private int IndexOf(AudioVoice voice)
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Voice == voice)
            {
                return i;
            }
        }

        return -1;
    }

    private readonly record struct VoiceState(AudioVoice Voice, AudioClip Clip, float Volume, bool Loop, bool Paused, float Elapsed);
}
