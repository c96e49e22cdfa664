using Engine.Audio;
using Engine.Scenes;
using Engine.UI;
using Halvern.Configs;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// Plays the game's one-shot sounds, its looping music and its looping ambience, each on its own
/// source, from the clips and volumes of the sounds configuration, following the player's sound switch.
/// Buttons click and windows that ask for it sound when they open and close.
/// </summary>
public sealed class MSound : Manager<MSound>
{
    // Authored with the scene.
    internal SoundsConfig? _soundsConfig;
    internal AudioSource? _musicSource;
    internal AudioSource? _ambienceSource;
    internal AudioSource? _soundSource;

    /// <summary>Where the configured clip names are found; the game's assets unless the scene gives another.</summary>
    internal AudioClipLibrary? _clips;

    private bool _logEnabled;

    /// <summary>One-shot sounds are heard.</summary>
    public ReactiveProperty<bool> SoundEnabled { get; } = new(true);

    /// <summary>Music and ambience play.</summary>
    public ReactiveProperty<bool> MusicEnabled { get; } = new(true);

    /// <summary>The configured clip of the type, once, over whatever the sound source plays.</summary>
    public void PlaySound(SoundTypes soundType)
    {
        if (_soundsConfig == null || !_soundsConfig.Sounds.TryGetValue(soundType, out var entry))
        {
            Engine.Log.Error($"[SoundManager]: {soundType} sound is missing", this);
            return;
        }

        if (_logEnabled)
        {
            Engine.Log.Info($"[SoundManager]: Playing sound {soundType}", this);
        }

        var clip = Clips.Get(entry.Clip);
        if (clip == null)
        {
            Engine.Log.Error("[SoundManager]: sound audio clip is missing", this);
            return;
        }

        PlaySound(clip, entry.Volume);
    }

    /// <summary>The clip once on the sound source, when sounds are on.</summary>
    public void PlaySound(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!SoundEnabled.Value || _soundSource == null)
        {
            return;
        }

        if (_logEnabled)
        {
            Engine.Log.Info("[SoundManager]: Playing sound " + clip.Name, this);
        }

        _soundSource.PlayOneShot(clip, volume);
    }

    public void PlayMusic(MusicTypes musicType) => PlayLooping(_musicSource, musicType);

    public void PlayAmbience(MusicTypes musicType) => PlayLooping(_ambienceSource, musicType);

    public void PauseMusic() => _musicSource?.Pause();

    public void ResumeMusic() => _musicSource?.Resume();

    public void PauseAmbience() => _ambienceSource?.Pause();

    public void ResumeAmbience() => _ambienceSource?.Resume();

    /// <summary>The ambience fades as the map camera zooms in.</summary>
    public void SetAmbienceVolume(float volume)
    {
        if (_ambienceSource != null)
        {
            _ambienceSource.Volume = volume;
        }
    }

    protected override async Task ManagerInitialization()
    {
        if (!HasAuthoredReferences())
        {
            Engine.Log.Error("[SoundManager]: Couldn't initialize due to errors", this);
            AbortRegistration();
            return;
        }

        var config = await Managers.ResolveAsync<MConfig>();
        _logEnabled = config != null && config.Dev.EnableDevPanel && _soundsConfig!.EnableLog;

        // Muting leaves the ambience alone; the music switch pauses it instead.
        SoundEnabled.Subscribe(this, static (on, m) =>
        {
            m._soundSource!.Mute = !on;
            m._musicSource!.Mute = !on;
        }).AddTo(LifetimeDisposables);

        var data = await Managers.ResolveAsync<MData>();
        data?.SoundEnabled.Subscribe(this, static (on, m) =>
        {
            m.SoundEnabled.Value = on;
            m.MusicEnabled.Value = on;
        }).AddTo(LifetimeDisposables);

        FollowScreens().RunParallel();
        PlayMusic(MusicTypes.DefaultMusic);
        PlayAmbience(MusicTypes.DefaultAmbience);
        MusicEnabled.Subscribe(this, static (on, m) =>
        {
            if (on)
            {
                m.ResumeMusic();
                m.ResumeAmbience();
            }
            else
            {
                m.PauseMusic();
                m.PauseAmbience();
            }
        }).AddTo(LifetimeDisposables);
    }

    private AudioClipLibrary Clips => _clips ??= AudioClipLibrary.FromAssets();

    private static bool WantsOpenCloseSound(UIEntity screen) => screen is IWithWindowOpenCloseSound;

    private bool HasAuthoredReferences()
    {
        var complete = true;
        complete &= IsStated(_soundsConfig != null, "SoundConfig");
        complete &= IsStated(_musicSource.IsAlive(), "MusicSource");
        complete &= IsStated(_ambienceSource.IsAlive(), "AmbienceSource");
        complete &= IsStated(_soundSource.IsAlive(), "SoundSource");
        return complete;
    }

    private bool IsStated(bool present, string name)
    {
        if (!present)
        {
            Engine.Log.Error($"[SoundManager]: {name} is not stated", this);
        }

        return present;
    }

    /// <summary>Clicks and window sounds come from the screen manager once it is there; the sound manager does not wait for it.</summary>
    private async Task FollowScreens()
    {
        var screens = await Managers.ResolveAsync<UIManager>();
        if (screens == null || !IsActiveAndEnabled)
        {
            return;
        }

        screens.UiButtonClicked
            .Where(static button => button.GetComponent<UIButtonWithCustomSoundOnClick>() == null)
            .Subscribe(this, static (_, m) => m.PlaySound(SoundTypes.UIButtonClick))
            .AddTo(LifetimeDisposables);
        screens.UiEntityShowBegin.Where(WantsOpenCloseSound)
            .Subscribe(this, static (_, m) => m.PlaySound(SoundTypes.WindowOpen))
            .AddTo(LifetimeDisposables);
        screens.UiEntityHideBegin.Where(WantsOpenCloseSound)
            .Subscribe(this, static (_, m) => m.PlaySound(SoundTypes.WindowClose))
            .AddTo(LifetimeDisposables);
    }

    private void PlayLooping(AudioSource? source, MusicTypes musicType)
    {
        if (_soundsConfig == null || !_soundsConfig.Music.TryGetValue(musicType, out var entry))
        {
            Engine.Log.Error($"[SoundManager]: {musicType} music is missing", this);
            return;
        }

        var clip = Clips.Get(entry.Clip);
        if (clip == null)
        {
            Engine.Log.Error("[SoundManager]: music audio clip is missing", this);
            return;
        }

        if (source == null)
        {
            return;
        }

        if (!ReferenceEquals(source.Clip, clip))
        {
            source.Clip = clip;
            source.Volume = entry.Volume;
            source.Loop = true;
        }

        source.Play();
        if (!MusicEnabled.Value)
        {
            source.Pause();
        }
    }
}
