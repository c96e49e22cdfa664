/*
 * Checks AudioSource through the RecordingAudioOutput that a TestHost supplies. The tests step the
 * host to let playing time pass, then compare the source's flags with the output's active voices,
 * volumes and history of started sounds.
 */
using Engine.Audio;
using Engine.Scenes;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// 4410 mono samples at 44100 Hz last 0.1 s; the step counts below depend on it.
    /// </summary>
    private static readonly AudioClip Beep = new("beep", new float[4410], 1, 44100);
    /// <summary>
    /// 88200 samples over two channels are 44100 frames, so one second.
    /// </summary>
    private static readonly AudioClip Music = new("music", new float[88200], 2, 44100);

    [Fact]
    public void A_clip_plays_for_its_length_and_a_looping_clip_until_stopped()
    {
        using var t = new TestHost();
        var output = Assert.IsType<RecordingAudioOutput>(t.Host.Audio);
        var effects = new SceneObject("effects").AddComponent<AudioSource>();
        var music = new SceneObject("music").AddComponent<AudioSource>();
        effects.Clip = Beep;
        music.Clip = Music;
        music.Loop = true;
        music.Volume = 0.5f;

        effects.Play();
        music.Play();
        Assert.True(effects.IsPlaying);
        // Six steps make 0.12 s, just past the beep's 0.1 s.
        t.Step(6, 0.02f);
        Assert.False(effects.IsPlaying);
        // Two more seconds are twice the music's length, so only looping can keep it playing.
        t.Step(100, 0.02f);
        Assert.True(music.IsPlaying);

        music.Stop();
        Assert.False(music.IsPlaying);
        Assert.Equal(0, output.ActiveVoices);
        // The history keeps sounds that have ended, in the order they were started.
        Assert.Equal([("beep", 1f, false), ("music", 0.5f, true)], output.History.Select(p => (p.Clip.Name, p.Volume, p.Loop)));
    }

    [Fact]
    public void One_shots_overlap_and_follow_the_sources_mute_with_their_own_scale()
    {
        using var t = new TestHost();
        var output = (RecordingAudioOutput)t.Host.Audio;
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Volume = 0.8f;
        // The scale multiplies the source's volume: 0.8 × 0.5 = 0.4 here and 0.8 × 2 = 1.6 for the
        // next, which is not capped at 1.
        source.PlayOneShot(Beep, 0.5f);
        source.PlayOneShot(Beep, 2f);
        var first = output.History[0].Voice;
        var second = output.History[1].Voice;
        Assert.Equal(2, output.ActiveVoices);
        Assert.Equal(0.4f, output.VolumeOf(first));

        // Muting reaches voices that are already sounding, and unmuting brings back each voice's
        // own scaled volume.
        source.Mute = true;
        Assert.Equal(0f, output.VolumeOf(first));
        source.Mute = false;
        Assert.Equal(1.6f, output.VolumeOf(second));

        source.Stop();
        Assert.Equal(0, output.ActiveVoices);
    }

    [Fact]
    public void Pausing_holds_the_clip_where_it_is_and_disabling_stops_it()
    {
        using var t = new TestHost();
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Clip = Beep;
        source.Play();
        // 0.04 s of the 0.1 s clip has played when it is paused.
        t.Step(2, 0.02f);
        source.Pause();
        Assert.True(source.IsPaused);
        Assert.False(source.IsPlaying);
        // A full second passes, ten times the clip's length, to show that paused time does not
        // count.
        t.Step(50, 0.02f);
        source.Resume();
        Assert.True(source.IsPlaying);
        // 0.08 s played in total, so the clip still sounds; the next two steps reach 0.12 s and
        // end it.
        t.Step(2, 0.02f);
        Assert.True(source.IsPlaying);
        t.Step(2, 0.02f);
        Assert.False(source.IsPlaying);

        source.Play();
        // Deactivating the object must also free the output's voice, not just clear the flag.
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, ((RecordingAudioOutput)t.Host.Audio).ActiveVoices);
    }

    [Fact]
    public void Playing_without_a_clip_does_nothing()
    {
        using var t = new TestHost();
        var source = new SceneObject("s").AddComponent<AudioSource>();
        // Neither call may throw without a clip, and nothing may reach the output.
        source.Play();
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.Empty(((RecordingAudioOutput)t.Host.Audio).History);
    }
}
