using Engine.Audio;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Tests.Framework;

namespace Halvern.Tests.Game.State;

/// <summary>The sound manager with its three sources, the real sounds configuration and clips, and fake player data and screens.</summary>
internal sealed class SoundScene
{
    public SoundScene(FrameworkHost host, bool devLog = false, Action<MSound>? author = null)
    {
        var library = ConfigLibrary.Load();
        library.Get<DevConfig>().EnableDevPanel = devLog;
        Config = library.Get<SoundsConfig>();
        Config.EnableLog = devLog;
        Neighbours.PlayerData = Data;
        Neighbours.Screens = Screens;
        Audio = (RecordingAudioOutput)host.Host.Audio;
        using (host.Host.Scenes.DeferLifecycle())
        {
            new SceneObject("MConfig").AddComponent<MConfig>().SetAssets(library);
            var o = new SceneObject("MSound");
            Music = new SceneObject("music", o.Transform).AddComponent<AudioSource>();
            Ambience = new SceneObject("ambience", o.Transform).AddComponent<AudioSource>();
            Effects = new SceneObject("sounds", o.Transform).AddComponent<AudioSource>();
            Sound = o.AddComponent<MSound>();
            Sound._soundsConfig = Config;
            Sound._musicSource = Music;
            Sound._ambienceSource = Ambience;
            Sound._soundSource = Effects;
            author?.Invoke(Sound);
        }

        host.Step();
    }

    public MSound Sound { get; }

    public SoundsConfig Config { get; }

    public AudioSource Music { get; }

    public AudioSource Ambience { get; }

    public AudioSource Effects { get; }

    public FakePlayerData Data { get; } = new();

    public FakeScreens Screens { get; } = new();

    public RecordingAudioOutput Audio { get; }

    /// <summary>The names of the clips started so far, in order.</summary>
    public string[] Played => Audio.History.Select(p => p.Clip.Name).ToArray();

    /// <summary>The one-shots started so far, by clip name.</summary>
    public string[] OneShots => Audio.History.Where(p => !p.Loop).Select(p => p.Clip.Name).ToArray();
}
