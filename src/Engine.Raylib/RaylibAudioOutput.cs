using Engine.Audio;
using Music = Raylib_cs.Music;
using RL = Raylib_cs.Raylib;
using Sound = Raylib_cs.Sound;
using Wave = Raylib_cs.Wave;

namespace Engine.Raylib;

/// <summary>
/// Plays through the audio device. A one-shot plays on its own alias of the clip's sound, so plays of
/// one clip overlap; a looping clip plays as a stream that raylib loops without a gap. Without a
/// device, <see cref="Open"/> gives a silent output instead and the game runs without sound.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const string NoDeviceMessage = "No audio device found; the game runs without sound.";

    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private int _nextId;

    private RaylibAudioOutput()
    {
    }

    public bool IsAudible => true;

    /// <summary>
    /// The device's output, or, when there is no device, a silent one that keeps time like a real one
    /// (its <see cref="IAudioOutput.IsAudible"/> is false; the caller logs <see cref="NoDeviceMessage"/>).
    /// </summary>
    public static IAudioOutput Open()
    {
        RL.InitAudioDevice();
        return RL.IsAudioDeviceReady() ? new RaylibAudioOutput() : new RecordingAudioOutput();
    }

    public AudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = ++_nextId;
        Voice voice;
        if (loop)
        {
            // The stream reads the file bytes while it plays, so they stay pinned with it.
            var wav = clip.ToWav();
            var pinned = GC.AllocateUninitializedArray<byte>(wav.Length, pinned: true);
            wav.CopyTo(pinned, 0);
            Music music;
            fixed (byte* p = pinned)
            {
                fixed (byte* type = ".wav\0"u8)
                {
                    music = RL.LoadMusicStreamFromMemory((sbyte*)type, p, pinned.Length);
                }
            }

            music.Looping = true;
            voice = new Voice(default, music, pinned, false);
            RL.SetMusicVolume(music, volume);
            RL.PlayMusicStream(music);
        }
        else
        {
            var alias = RL.LoadSoundAlias(SoundOf(clip));
            voice = new Voice(alias, default, null, false);
            RL.SetSoundVolume(alias, volume);
            RL.PlaySound(alias);
        }

        _voices[id] = voice;
        return new AudioVoice(id);
    }

    public void Stop(AudioVoice voice)
    {
        if (_voices.Remove(voice.Id, out var v))
        {
            Unload(v);
        }
    }

    public void Pause(AudioVoice voice)
    {
        if (_voices.TryGetValue(voice.Id, out var v))
        {
            if (v.IsStream)
            {
                RL.PauseMusicStream(v.Music);
            }
            else
            {
                RL.PauseSound(v.Sound);
            }

            _voices[voice.Id] = v with { Paused = true };
        }
    }

    public void Resume(AudioVoice voice)
    {
        if (_voices.TryGetValue(voice.Id, out var v))
        {
            if (v.IsStream)
            {
                RL.ResumeMusicStream(v.Music);
            }
            else
            {
                RL.ResumeSound(v.Sound);
            }

            _voices[voice.Id] = v with { Paused = false };
        }
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (_voices.TryGetValue(voice.Id, out var v))
        {
            if (v.IsStream)
            {
                RL.SetMusicVolume(v.Music, volume);
            }
            else
            {
                RL.SetSoundVolume(v.Sound, volume);
            }
        }
    }

    public bool IsPlaying(AudioVoice voice) => _voices.TryGetValue(voice.Id, out var v) && !v.Paused;

    public void Update(float realDeltaSeconds)
    {
        foreach (var (id, v) in _voices)
        {
            if (v.IsStream)
            {
                RL.UpdateMusicStream(v.Music);
            }
            else if (!v.Paused && !RL.IsSoundPlaying(v.Sound))
            {
                _finished.Add(id);
            }
        }

        foreach (var id in _finished)
        {
            Stop(new AudioVoice(id));
        }

        _finished.Clear();
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values)
        {
            Unload(v);
        }

        _voices.Clear();
        foreach (var sound in _sounds.Values)
        {
            RL.UnloadSound(sound);
        }

        _sounds.Clear();
        RL.CloseAudioDevice();
    }

    private static void Unload(in Voice v)
    {
        if (v.IsStream)
        {
            RL.StopMusicStream(v.Music);
            RL.UnloadMusicStream(v.Music);
        }
        else
        {
            RL.StopSound(v.Sound);
            RL.UnloadSoundAlias(v.Sound);
        }
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            // Raylib's frame count sits in the field the binding calls SampleCount.
            fixed (float* samples = clip.Samples)
            {
                var wave = new Wave { SampleCount = (uint)clip.FrameCount, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = (uint)clip.Channels, Data = samples };
                sound = RL.LoadSoundFromWave(wave);
            }

            _sounds[clip] = sound;
        }

        return sound;
    }

    private readonly record struct Voice(Sound Sound, Music Music, byte[]? Bytes, bool Paused)
    {
        public bool IsStream => Bytes != null;
    }
}
