/*
 * Checks the sound manager: its start-up, one-shot sounds, the two looping tracks, the player's
 * sound switch, and the sounds tied to buttons and windows. Each test builds a SoundScene, which
 * wires the manager to its sources and the real configuration and runs one frame, so music and
 * ambience are already playing when the test body goes on. The recording audio output keeps every
 * clip started, in order, and most checks read that history or the logged messages. The static
 * Sound facade forwards to the registered manager and logs an error when there is none.
 */
using Engine;
using Engine.Scenes;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;

namespace Halvern.Tests.Game.State;

public class MSoundTests
{
    [Fact]
    public void Initialisation_registers_and_loops_the_music_and_the_ambience_at_their_volumes()
    {
        using var host = new TestHost();
        var scene = new SoundScene(host);

        Assert.Same(scene.Sound, Managers.Resolve<MSound>());
        // Music starts before ambience. Other tests rely on this order when they take history
        // entry 0 as the music and entry 1 as the ambience.
        Assert.Equal(["default_music", "default_ambience"], scene.Played);
        Assert.All(scene.Audio.History, p => Assert.True(p.Loop));
        Assert.Equal(0.5f, scene.Audio.History[0].Volume);
        Assert.Equal(0.35f, scene.Audio.History[1].Volume);
        Assert.True(scene.Music.IsPlaying && scene.Ambience.IsPlaying);
        Assert.Empty(host.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Each key names the reference to remove and is matched by the switch in the test below;
    /// "sounds" falls to the default branch there.
    /// </summary>
    public static TheoryData<string, string> MissingReferences() => new()
    {
        { "config", "[SoundManager]: SoundConfig is not stated" },
        { "music", "[SoundManager]: MusicSource is not stated" },
        { "ambience", "[SoundManager]: AmbienceSource is not stated" },
        { "sounds", "[SoundManager]: SoundSource is not stated" },
    };

    [Theory]
    [MemberData(nameof(MissingReferences))]
    public void A_missing_reference_is_logged_and_the_manager_never_registers(string missing, string error)
    {
        using var host = new TestHost();
        // The callback runs after the references are wired but before the manager's life cycle
        // starts, so the manager meets the gap during its own initialisation.
        var scene = new SoundScene(host, author: s =>
        {
            switch (missing)
            {
                case "config": s._soundsConfig = null; break;
                case "music": s._musicSource = null; break;
                case "ambience": s._ambienceSource = null; break;
                default: s._soundSource = null; break;
            }
        });

        Assert.Equal([error, "[SoundManager]: Couldn't initialize due to errors"], host.Messages(LogLevel.Error));
        Assert.Null(Managers.Resolve<MSound>());
        Assert.Empty(scene.Played);
    }

    /// <summary>
    /// Clip names and volumes come from the real sounds configuration, so editing one of these
    /// entries there means editing the row here.
    /// </summary>
    [Theory]
    [InlineData(SoundTypes.UIButtonClick, "ui_button_click", 0.6f)]
    [InlineData(SoundTypes.LevelUp, "level_up", 1.0f)]
    [InlineData(SoundTypes.KeyReceived, "key_received", 0.8f)]
    public void A_sound_plays_its_configured_clip_once_at_its_volume(SoundTypes type, string clip, float volume)
    {
        using var host = new TestHost();
        var scene = new SoundScene(host);

        Sound.PlaySound(type);
        Sound.PlaySound(type);

        // Music and ambience loop and effects do not, so this leaves only the two one-shots.
        var plays = scene.Audio.History.Where(p => !p.Loop).ToArray();
        Assert.Equal(2, plays.Length);
        Assert.All(plays, p => Assert.Equal((clip, volume), (p.Clip.Name, p.Volume)));
        // Both voices are still sounding: a second play overlaps the first instead of cutting it
        // off.
        Assert.Equal(2, plays.Count(p => scene.Audio.IsPlaying(p.Voice)));
    }

    [Fact]
    public void With_sound_off_nothing_plays_but_a_type_without_an_entry_is_still_reported()
    {
        using var host = new TestHost();
        var scene = new SoundScene(host);
        scene.Config.Sounds.Remove(SoundTypes.GiftReceived);
        scene.Data.SoundEnabled.Value = false;

        // This type has an entry, so with sound off it is skipped silently. The next one has none
        // and is reported, which shows that the entry is looked up before the switch is checked.
        scene.Sound.PlaySound(SoundTypes.CityUpgraded);
        scene.Sound.PlaySound(SoundTypes.GiftReceived);

        Assert.Empty(scene.OneShots);
        Assert.Equal(["[SoundManager]: GiftReceived sound is missing"], host.Messages(LogLevel.Error));
    }

    [Fact]
    public void With_logging_switched_on_each_sound_names_its_type_and_its_clip()
    {
        using var host = new TestHost();
        var scene = new SoundScene(host, devLog: true);
        // Starting the scene with logging on writes its own lines; they are dropped so that the
        // exact list below holds only the plays.
        host.Logs.Clear();

        scene.Sound.PlaySound(SoundTypes.MergeBuy);
        scene.Data.SoundEnabled.Value = false;
        scene.Sound.PlaySound(SoundTypes.MergeBuy);

        // A play logs its type when requested and its clip when it really starts. The last call
        // comes with sound off, so it adds the type line alone.
        Assert.Equal(
            ["[SoundManager]: Playing sound MergeBuy", "[SoundManager]: Playing sound merge_buy", "[SoundManager]: Playing sound MergeBuy"],
            host.Messages(LogLevel.Info));
    }

    [Fact]
    public void Missing_clips_and_music_entries_are_logged_and_skipped()
    {
        using var host = new TestHost();
        var scene = new SoundScene(host);
        // An entry that exists but names no loadable clip is a different case from a missing
        // entry, and has its own message.
        scene.Config.Sounds[SoundTypes.WindowOpen] = new AudioClipParameters { Clip = "no_such_clip", Volume = 1 };
        scene.Config.Music.Remove(MusicTypes.DefaultAmbience);
        // The path leads to a configuration name instead of a music clip, and must count as a
        // missing clip rather than be played.
        scene.Config.Music[MusicTypes.DefaultMusic] = new AudioClipParameters { Clip = "../config/CoreConfig", Volume = 1 };

        scene.Sound.PlaySound(SoundTypes.WindowOpen);
        scene.Sound.PlayAmbience(MusicTypes.DefaultAmbience);
        scene.Sound.PlayMusic(MusicTypes.DefaultMusic);

        Assert.Equal(
            ["[SoundManager]: sound audio clip is missing", "[SoundManager]: DefaultAmbience music is missing", "[SoundManager]: music audio clip is missing"],
            host.Messages(LogLevel.Error));
        // The two clips are those started at initialisation; none of the three failed requests
        // added another.
        Assert.Equal(2, scene.Played.Length);
    }

    [Fact]
    public void The_sound_switch_pauses_and_resumes_music_and_ambience_where_they_stopped_and_mutes_the_others()
    {
        using var host = new TestHost();
        var scene = new SoundScene(host);
        // The voices are remembered before the switch so that the test can tell resuming the same
        // playback from starting a new one.
        var music = scene.Audio.History[0].Voice;
        var ambience = scene.Audio.History[1].Voice;

        scene.Data.SoundEnabled.Value = false;
        // The switch in the player data drives both flags of the manager, sound and music.
        Assert.False(scene.Sound.SoundEnabled.Value || scene.Sound.MusicEnabled.Value);
        Assert.True(scene.Music.IsPaused && scene.Ambience.IsPaused);
        Assert.True(scene.Music.Mute && scene.Effects.Mute);
        // Ambience is silenced by the pause alone; only the music and effects sources are muted as
        // well.
        Assert.False(scene.Ambience.Mute);

        scene.Data.SoundEnabled.Value = true;
        Assert.True(scene.Audio.IsPlaying(music) && scene.Audio.IsPlaying(ambience));
        Assert.False(scene.Music.Mute || scene.Effects.Mute);
        Assert.Equal(0.5f, scene.Audio.VolumeOf(music));
        // Still two history entries: switching on again continued the old voices and started no
        // clip.
        Assert.Equal(2, scene.Audio.History.Count);
    }

    [Fact]
    public void Starting_music_again_restarts_it_and_stays_paused_while_music_is_off()
    {
        using var host = new TestHost();
        var scene = new SoundScene(host);
        scene.Sound.MusicEnabled.Value = false;

        scene.Sound.PlayMusic(MusicTypes.DefaultMusic);

        // The clip is started anew, which adds a third entry after the two from start-up, and is
        // then held paused. The request is therefore not lost while music is off.
        Assert.Equal(3, scene.Audio.History.Count);
        Assert.True(scene.Music.IsPaused);
        Assert.False(scene.Audio.IsPlaying(scene.Audio.History[2].Voice));
    }

    [Fact]
    public void Buttons_click_unless_marked_and_marked_windows_sound_when_they_open_and_close()
    {
        using var host = new TestHost();
        var scene = new SoundScene(host);
        var plain = SceneObject.CreateUI("plain").AddComponent<Button>();
        var custom = SceneObject.CreateUI("custom").AddComponent<Button>();
        // The marker component has to sit on the button's own scene object; with it the manager
        // leaves out the standard click.
        custom.SceneObject.AddComponent<UIButtonWithCustomSoundOnClick>();
        var window = new SceneObject("window").AddComponent<SoundedWindow>();
        var panel = new SceneObject("panel").AddComponent<QuietPanel>();

        scene.Screens.UiButtonClicked.Execute(plain);
        scene.Screens.UiButtonClicked.Execute(custom);
        scene.Screens.UiEntityShowBegin.Execute(window);
        scene.Screens.UiEntityShowBegin.Execute(panel);
        scene.Screens.UiEntityHideBegin.Execute(panel);
        scene.Screens.UiEntityHideBegin.Execute(window);

        // Six events give three sounds: the marked button and both events of the panel stay
        // silent.
        Assert.Equal(["ui_button_click", "window_open", "window_close"], scene.OneShots);
    }

    [Fact]
    public void Facades_report_a_missing_manager_and_otherwise_pause_and_resume_both_loops()
    {
        using var host = new TestHost();
        // These calls come before the scene exists, so no manager is registered. Each must log an
        // error and return without throwing.
        Sound.PlaySound(SoundTypes.LevelUp);
        Sound.PauseMusic();
        Assert.Equal(2, host.Logs.Count("[MSound]: Action failed. Sound Manager is not initialized yet.", LogLevel.Error));

        var scene = new SoundScene(host);
        Sound.PauseMusic();
        Assert.True(scene.Music.IsPaused && scene.Ambience.IsPaused);
        Sound.ResumeMusic();
        Assert.False(scene.Music.IsPaused || scene.Ambience.IsPaused);
        // The new volume has to reach the voice already playing, not just the next start.
        scene.Sound.SetAmbienceVolume(0.25f);
        Assert.Equal(0.25f, scene.Audio.VolumeOf(scene.Audio.History[1].Voice));
    }

    /// <summary>
    /// The interface alone makes a window sound when it opens and closes; QuietPanel lacks it and
    /// serves as the counterexample.
    /// </summary>
    private sealed class SoundedWindow : UIWindow, IWithWindowOpenCloseSound
    {
    }

    private sealed class QuietPanel : UIPanel
    {
    }
}
