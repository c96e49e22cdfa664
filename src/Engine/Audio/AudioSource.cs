using Engine.Scenes;

namespace Engine.Audio;

/// <summary>
/// Plays clips from a scene object through the host's audio output: one main clip (looping or not,
/// which can be paused and resumed) and any number of overlapping one-shots. Muting silences both
/// without stopping them; disabling the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<(AudioVoice Voice, float Scale)> _oneShots = new();
    private IAudioOutput? _output;
    private AudioVoice _voice;
    private float _volume = 1f;
    private bool _mute;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Gain of the source; one-shots multiply theirs by it.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Max(0, value) : 0;
            ApplyVolume();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Whether the main clip sounds now (false while paused).</summary>
    public bool IsPlaying => !_voice.IsNone && Output.IsPlaying(_voice);

    /// <summary>Whether the main clip is paused.</summary>
    public bool IsPaused { get; private set; }

    private IAudioOutput Output => _output ??= GameHost.Require.Audio;

    private float Gain => _mute ? 0 : _volume;

    /// <summary>Starts the main clip from its beginning (restarting it if it plays).</summary>
    public void Play()
    {
        StopMain();
        if (Clip != null)
        {
            _voice = Output.Play(Clip, Gain, Loop);
        }
    }

    /// <summary>Plays a clip once over whatever the source plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!Output.IsPlaying(_oneShots[i].Voice))
            {
                _oneShots.RemoveAt(i);
            }
        }

        var scale = float.IsFinite(volumeScale) ? Math.Max(0, volumeScale) : 0;
        _oneShots.Add((Output.Play(clip, Gain * scale, false), scale));
    }

    public void Pause()
    {
        if (!_voice.IsNone)
        {
            Output.Pause(_voice);
            IsPaused = true;
        }
    }

    public void Resume()
    {
        if (!_voice.IsNone)
        {
            Output.Resume(_voice);
            IsPaused = false;
        }
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var (voice, _) in _oneShots)
        {
            Output.Stop(voice);
        }

        _oneShots.Clear();
    }

    protected override void OnDisabled() => Stop();

    private void StopMain()
    {
        if (!_voice.IsNone)
        {
            Output.Stop(_voice);
            _voice = default;
        }

        IsPaused = false;
    }

    private void ApplyVolume()
    {
        if (_output == null)
        {
            return;
        }

        if (!_voice.IsNone)
        {
            _output.SetVolume(_voice, Gain);
        }

        foreach (var (voice, scale) in _oneShots)
        {
            _output.SetVolume(voice, Gain * scale);
        }
    }
}
