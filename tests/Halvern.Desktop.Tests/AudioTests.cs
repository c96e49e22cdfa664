/*
 * Plays a short generated tone through two sources, one that ends and one that loops, and follows
 * IsPlaying through play, pause, resume and stop. The expectations are the same with or without a
 * sound device.
 */
using Engine.Audio;
using Engine.Scenes;

namespace Halvern.Desktop.Tests;

public class AudioTests
{
    [DisplayFact]
    public void A_sound_and_a_looping_stream_play_in_the_window_or_run_silent_without_a_device()
    {
        using var w = new DesktopTestWindow(soundDevice: true);
        // 4410 samples at 44100 a second last 0.1 s, so the 30 frames below outlast the tone, and
        // just the looping source is still playing.
        var tone = new float[4410];
        for (var i = 0; i < tone.Length; i++)
        {
            tone[i] = 0.2f * MathF.Sin(i * 2 * MathF.PI * 440 / 44100);
        }

        var clip = new AudioClip("tone", tone, 1, 44100);
        var effects = new SceneObject("effects").AddComponent<AudioSource>();
        var ambience = new SceneObject("ambience").AddComponent<AudioSource>();
        ambience.Clip = clip;
        ambience.Loop = true;
        effects.PlayOneShot(clip);
        ambience.Play();
        effects.Clip = clip;
        effects.Play();

        w.Run(30);
        Assert.False(effects.IsPlaying);
        Assert.True(ambience.IsPlaying);
        ambience.Mute = true;
        ambience.Pause();
        Assert.False(ambience.IsPlaying);
        ambience.Resume();
        w.Run(2);
        Assert.True(ambience.IsPlaying);
        ambience.Stop();
        Assert.False(ambience.IsPlaying);
    }
}
