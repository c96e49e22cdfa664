namespace Halvern.Tools.SoundMaker;

/// <summary>
/// A mono sample buffer that tones and noise are mixed into. Every voice has a linear attack and an
/// exponential release so that nothing clicks; the noise comes from a fixed-seed generator, so the same
/// recipe always gives the same samples.
/// </summary>
public sealed class Synth
{
    public const int SAMPLE_RATE = 22050;

    private readonly float[] _samples;
    private uint _noiseState = 0x9E3779B9u;
    private int _loopLength;

    public Synth(float seconds)
    {
        _samples = new float[(int)MathF.Round(seconds * SAMPLE_RATE)];
    }

    public float Seconds => (float)_samples.Length / SAMPLE_RATE;

    /// <summary>A tone whose pitch glides from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public Synth Tone(float start, float duration, float fromHz, float toHz, Waveform wave, float volume, float attack = 0.005f, float decay = 0f)
    {
        var phase = 0.0;
        var (first, count) = Span(start, duration);
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SAMPLE_RATE;
            var hz = fromHz + ((toHz - fromHz) * (t / duration));
            phase += hz / SAMPLE_RATE;
            _samples[first + i] += Oscillate(wave, phase) * volume * Envelope(t, duration, attack, decay);
        }

        return this;
    }

    /// <summary>A note held at one pitch.</summary>
    public Synth Note(float start, float duration, float hz, Waveform wave, float volume, float attack = 0.005f, float decay = 0f) =>
        Tone(start, duration, hz, hz, wave, volume, attack, decay);

    /// <summary>Noise through a one-pole low-pass; <paramref name="smoothing"/> near 1 is darker.</summary>
    public Synth Noise(float start, float duration, float volume, float smoothing, float attack = 0.002f, float decay = 0f)
    {
        var (first, count) = Span(start, duration);
        var low = 0f;
        for (var i = 0; i < count; i++)
        {
            low += (NextNoise() - low) * (1 - smoothing);
            var t = (float)i / SAMPLE_RATE;
            _samples[first + i] += low * volume * Envelope(t, duration, attack, decay);
        }

        return this;
    }

    /// <summary>Multiplies the whole buffer by a slow swell between <paramref name="low"/> and 1, a whole number of cycles long.</summary>
    public Synth Swell(int cycles, float low)
    {
        for (var i = 0; i < _samples.Length; i++)
        {
            var angle = 2 * Math.PI * cycles * i / _samples.Length;
            _samples[i] *= low + ((1 - low) * (float)(0.5 - (0.5 * Math.Cos(angle))));
        }

        return this;
    }

    /// <summary>Folds the last <paramref name="seconds"/> into the start so the buffer loops without a seam.</summary>
    public Synth LoopSeamless(float seconds)
    {
        var fold = Math.Min((int)(seconds * SAMPLE_RATE), _samples.Length / 2);
        var keep = _samples.Length - fold;
        for (var i = 0; i < fold; i++)
        {
            var w = (float)i / fold;
            _samples[i] = (_samples[i] * w) + (_samples[keep + i] * (1 - w));
        }

        _loopLength = keep;
        return this;
    }

    /// <summary>The samples scaled to the given peak.</summary>
    public float[] Render(float peak)
    {
        var length = _loopLength > 0 ? _loopLength : _samples.Length;
        var result = new float[length];
        var max = 0f;
        for (var i = 0; i < length; i++)
        {
            max = Math.Max(max, Math.Abs(_samples[i]));
        }

        var gain = max > 0 ? peak / max : 0;
        for (var i = 0; i < length; i++)
        {
            result[i] = _samples[i] * gain;
        }

        return result;
    }

    private static float Oscillate(Waveform wave, double phase)
    {
        var p = (float)(phase - Math.Floor(phase));
        return wave switch
        {
            Waveform.Sine => MathF.Sin(2 * MathF.PI * p),
            Waveform.Square => p < 0.5f ? 0.6f : -0.6f,
            Waveform.Triangle => p < 0.5f ? (4 * p) - 1 : 3 - (4 * p),
            _ => (2 * p) - 1,
        };
    }

    /// <summary>Linear rise over the attack, then a fall to silence at the end (exponential when decay is set).</summary>
    private static float Envelope(float t, float duration, float attack, float decay)
    {
        var rise = attack > 0 ? Math.Min(1, t / attack) : 1;
        var left = Math.Max(0, duration - t);
        var tail = Math.Min(1, left / 0.01f);
        var fall = decay > 0 ? MathF.Exp(-t / decay) : 1;
        return rise * fall * tail;
    }

    private (int First, int Count) Span(float start, float duration)
    {
        var first = Math.Clamp((int)MathF.Round(start * SAMPLE_RATE), 0, _samples.Length);
        var count = Math.Clamp((int)MathF.Round(duration * SAMPLE_RATE), 0, _samples.Length - first);
        return (first, count);
    }

    private float NextNoise()
    {
        // xorshift32: fixed, fast and the same on every machine.
        _noiseState ^= _noiseState << 13;
        _noiseState ^= _noiseState >> 17;
        _noiseState ^= _noiseState << 5;
        return (_noiseState / (float)uint.MaxValue * 2) - 1;
    }
}
