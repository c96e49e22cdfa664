using Halvern.Configs;
using Orlick.Core.ManagersCore;

namespace Halvern.AppManagers;

/// <summary>Plays sounds and music by type from anywhere, without resolving the sound manager.</summary>
public static class Sound
{
    public static void PlaySound(SoundTypes soundType) => Resolve()?.PlaySound(soundType);

    public static void PlayMusic(MusicTypes musicType) => Resolve()?.PlayMusic(musicType);

    /// <summary>Pauses the music and the ambience.</summary>
    public static void PauseMusic()
    {
        var sound = Resolve();
        sound?.PauseMusic();
        sound?.PauseAmbience();
    }

    /// <summary>Resumes the music and the ambience.</summary>
    public static void ResumeMusic()
    {
        var sound = Resolve();
        sound?.ResumeMusic();
        sound?.ResumeAmbience();
    }

    private static MSound? Resolve()
    {
        var sound = Managers.Resolve<MSound>();
        if (sound == null)
        {
            Engine.Log.Error("[MSound]: Action failed. Sound Manager is not initialized yet.");
        }

        return sound;
    }
}
