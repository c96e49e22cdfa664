/*
 * Holds decoded sound as floats and converts it from and to WAV bytes. Load and TryLoad read a
 * file and pass its bytes to FromWav, which walks the chunks, checks the format and scales the
 * samples; ToWav writes the reverse, as 16-bit PCM whatever the source was. The constructor
 * enforces whole frames, at least one channel and a positive rate, so the frame count and length
 * can divide without checks.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// A sound held in memory: interleaved samples in [-1, 1]. Clips come from WAV files (PCM 8/16-bit
/// or 32-bit float) or are generated in code.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        // Stereo with 5 samples would leave half a frame.
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException("The sample count must be a whole number of frames.", nameof(samples));
        }

        Name = name;
        // The array is kept, not copied, so later changes by the caller change the clip.
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>Interleaved samples, one per channel per frame.</summary>
    public float[] Samples { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Loads a WAV file; throws <see cref="IOException"/> or <see cref="InvalidDataException"/> when it cannot.</summary>
    public static AudioClip Load(string path) => FromWav(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>Loads a WAV file, or logs why it cannot and returns null.</summary>
    public static AudioClip? TryLoad(string path)
    {
        try
        {
            return Load(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // Only the three exception types above end in null; others, such as ArgumentException
            // for an empty path, reach the caller.
            Log.Error($"Sound '{path}' could not be loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads the bytes of a WAV file.</summary>
    public static AudioClip FromWav(ReadOnlySpan<byte> wav, string name)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"'{name}' is not a WAV file.");
        }

        int format = 0, channels = 0, rate = 0, bits = 0;
        var data = ReadOnlySpan<byte>.Empty;
        var foundData = false;
        // Chunks may come in any order and unknown ones are skipped. Fewer than 8 bytes left over
        // cannot hold a chunk header and are ignored.
        for (var at = 12; at + 8 <= wav.Length;)
        {
            var id = wav.Slice(at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(wav.Slice(at + 4, 4));
            if (size < 0 || at + 8 + size > wav.Length)
            {
                throw new InvalidDataException($"'{name}' is cut short.");
            }

            var body = wav.Slice(at + 8, size);
            // The reads below reach byte 15, so a shorter format chunk is passed over; the format
            // then stays 0 and is refused after the loop.
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = body;
                foundData = true;
            }

            // Chunks are padded to an even size, and the pad byte is not in the size: a 5-byte
            // chunk advances by 14.
            at += 8 + size + (size & 1);
        }

        var bytesPerSample = bits / 8;
        // Format 1 is integer PCM and 3 is float. Passing this check also means bytesPerSample is
        // 1, 2 or 4, so the division below cannot be by zero.
        var supported = (format == 1 && bits is 8 or 16) || (format == 3 && bits == 32);
        if (!foundData || channels < 1 || rate < 1 || !supported)
        {
            throw new InvalidDataException($"'{name}' is not a PCM (8 or 16-bit) or float WAV file.");
        }

        // Integer division drops a partial last frame, which the constructor would reject: 11
        // bytes of 16-bit stereo give 5 samples, then 2 frames, so 4 samples.
        var count = data.Length / bytesPerSample / channels * channels;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned around 128, so 0 gives -1 and 128 gives 0. 16-bit ones
            // are signed, with -32768 giving -1. Floats are taken as they are, without clamping to
            // [-1, 1].
            samples[i] = bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                _ => BinaryPrimitives.ReadSingleLittleEndian(s),
            };
        }

        return new AudioClip(name, samples, channels, rate);
    }

    /// <summary>The clip as the bytes of a 16-bit PCM WAV file.</summary>
    public byte[] ToWav()
    {
        var dataBytes = Samples.Length * 2;
        // The header takes 44 bytes: 12 for RIFF and WAVE, 24 for the format chunk and 8 for the
        // data chunk's header.
        var wav = new byte[44 + dataBytes];
        var w = wav.AsSpan();
        "RIFF"u8.CopyTo(w);
        // This size leaves out the first 8 bytes of the file, hence 36 and not 44.
        BinaryPrimitives.WriteInt32LittleEndian(w[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(w[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(w[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(w[22..], (ushort)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(w[24..], SampleRate);
        // Bytes per second: 44100 Hz stereo gives 176400.
        BinaryPrimitives.WriteInt32LittleEndian(w[28..], SampleRate * Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(w[32..], (ushort)(Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(w[34..], 16);
        "data"u8.CopyTo(w[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[40..], dataBytes);
        for (var i = 0; i < Samples.Length; i++)
        {
            // Clamped before the cast to short, which would otherwise wrap loud samples round to
            // the opposite sign. A sample of 1.5 becomes 49150 and is held at 32767; 1 is written
            // as 32767 and reads back as 32767/32768, slightly under 1.
            var v = (short)Math.Clamp((int)MathF.Round(Samples[i] * 32767f), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(w[(44 + (i * 2))..], v);
        }

        return wav;
    }
}
