/*
 * Checks that AudioClip keeps its content through WAV bytes and how it reports bad input: FromWav
 * throws InvalidDataException, while TryLoad logs an error and returns null.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void A_clip_survives_a_trip_through_a_wav_file()
    {
        var samples = new float[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f };
        var clip = new AudioClip("tone", samples, 2, 22050);
        var back = AudioClip.FromWav(clip.ToWav(), "tone");
        // Six interleaved samples over two channels make three frames.
        Assert.Equal((2, 22050, 3), (back.Channels, back.SampleRate, back.FrameCount));
        for (var i = 0; i < samples.Length; i++)
        {
            // Compared to three decimals, which leaves room for rounding in the file's sample
            // format.
            Assert.Equal(samples[i], back.Samples[i], 3);
        }

        Assert.Equal(3f / 22050, back.Length, 6);
    }

    /// <summary>
    /// The cases are too few bytes for a header, a RIFF/WAVE header with no chunks, and a data
    /// chunk that announces 255 bytes but has none.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E', (byte)'d', (byte)'a', (byte)'t', (byte)'a', 255, 0, 0, 0 })]
    public void Bytes_that_are_not_a_usable_wav_file_are_refused(byte[] bytes) =>
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(bytes, "bad"));

    [Fact]
    public void A_missing_or_broken_sound_file_is_logged_and_gives_no_clip()
    {
        using var t = new TestHost();
        var broken = Path.Combine(t.Host.DataDirectory, "broken.wav");
        File.WriteAllBytes(broken, new byte[10]);
        Assert.Null(AudioClip.TryLoad(broken));
        Assert.Null(AudioClip.TryLoad(Path.Combine(t.Host.DataDirectory, "none.wav")));
        // One error for the ten zero bytes and one for the missing file.
        Assert.Equal(2, t.Logs.Count("could not be loaded", LogLevel.Error));
    }
}
