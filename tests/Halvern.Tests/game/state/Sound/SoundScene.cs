using Engine.Audio;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Scenes;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;

namespace Halvern.Tests.Game.State;

/// <summary>The sound manager with its three sources, the real sounds configuration and clips, the player data and a screen manager.</summary>
internal sealed class SoundScene
{
    public SoundScene(TestHost host, bool devLog = false, Action<MSound>? author = null)
    {
        var library = ConfigLibrary.Load();
        library.Get<DevConfig>().EnableDevPanel = devLog;
        Config = library.Get<SoundsConfig>();
        Config.EnableLog = devLog;
        Audio = (RecordingAudioOutput)host.Host.Audio;
        using (host.Host.Scenes.DeferLifecycle())
        {
            new SceneObject("MConfig").AddComponent<MConfig>().SetAssets(library);
            Data = new SceneObject("MData").AddComponent<MData>();
            Sound = AddSoundManager(Config);
            Music = Sound._musicSource!;
            Ambience = Sound._ambienceSource!;
            Effects = Sound._soundSource!;
            author?.Invoke(Sound);
            Screens = MainScene.ScreenManager(new UIConfig());
        }

        host.Step();
    }

    public MSound Sound { get; }

    public SoundsConfig Config { get; }

    public AudioSource Music { get; }

    public AudioSource Ambience { get; }

    public AudioSource Effects { get; }

    public MData Data { get; }

    public UIManager Screens { get; }

    public RecordingAudioOutput Audio { get; }

    /// <summary>A sound manager with its three sources and the given configuration; call inside a deferred life cycle.</summary>
    public static MSound AddSoundManager(SoundsConfig config)
    {
        var o = new SceneObject("MSound");
        var sound = o.AddComponent<MSound>();
        sound._soundsConfig = config;
        sound._musicSource = new SceneObject("music", o.Transform).AddComponent<AudioSource>();
        sound._ambienceSource = new SceneObject("ambience", o.Transform).AddComponent<AudioSource>();
        sound._soundSource = new SceneObject("sounds", o.Transform).AddComponent<AudioSource>();
        return sound;
    }

    /// <summary>The names of the clips started so far, in order.</summary>
    public string[] Played => Audio.History.Select(p => p.Clip.Name).ToArray();

    /// <summary>The one-shots started so far, by clip name.</summary>
    public string[] OneShots => Audio.History.Where(p => !p.Loop).Select(p => p.Clip.Name).ToArray();
}
