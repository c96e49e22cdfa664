namespace Tollbrook.Utilities;

/// <summary>
/// The size and sampling of one baked clip. The width is the vertex count rounded up to a power of two; the
/// height is the sample count rounded up to a power of two, of which two rows are left as slack
/// (<see cref="Frames"/> = height − 2). Packing trades width for height until the texture is no wider than high.
/// </summary>
public readonly record struct VATBakeLayout(int Width, int Height, int Frames, float Step, float Length)
{
    /// <summary>The last moment sampled is just before the clip's end.</summary>
    public const float EndMargin = 0.0001f;

    /// <summary>The layout of a clip, or none when the clip is too short for two frames at this interval.</summary>
    public static VATBakeLayout? Plan(int vertexCount, float length, bool looping, float samplingInterval, bool packTightly)
    {
        if (vertexCount < 1 || !(samplingInterval > 0) || !float.IsFinite(length) || length < 0 || length / samplingInterval > 1 << 29)
        {
            return null;
        }

        var samples = (int)MathF.Floor(length / samplingInterval) + (looping ? 0 : 1);
        var height = NextPowerOfTwo(samples);
        var frames = height - 2;
        if (frames < 2)
        {
            return null;
        }

        var width = NextPowerOfTwo(vertexCount);
        if (packTightly)
        {
            while (width > height)
            {
                height *= 2;
                width /= 2;
            }
        }

        // A loop covers [0, L) in equal steps; a one-shot clip ends with a sample just before L.
        var step = looping ? length / frames : length / (frames - 1);
        return new VATBakeLayout(width, height, frames, step, length);
    }

    /// <summary>The smallest power of two at least <paramref name="value"/> (value − 1 with every lower bit set, plus 1).</summary>
    public static int NextPowerOfTwo(int value)
    {
        var v = value - 1;
        v |= v >> 1;
        v |= v >> 2;
        v |= v >> 4;
        v |= v >> 8;
        v |= v >> 16;
        return v + 1;
    }

    /// <summary>The clip time of frame <paramref name="frame"/>, kept within [0, length − <see cref="EndMargin"/>].</summary>
    public float SampleTime(int frame) => Math.Clamp(frame * Step, 0f, Math.Max(0f, Length - EndMargin));
}
