/*
 * Gives a colour for a time by sampling two separate key lists, one for colour and one for alpha,
 * and joining the results. SetKeys keeps both lists sorted and non-empty, which Sample needs
 * because it reads the first key unchecked. Mode applies to both lists.
 */
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>Colour over [0, 1] from colour keys and alpha keys.</summary>
public sealed class Gradient
{
    private GradientColorKey[] _colors = [new(Color.White, 0), new(Color.White, 1)];
    private GradientAlphaKey[] _alphas = [new(1, 0), new(1, 1)];

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    public IReadOnlyList<GradientColorKey> ColorKeys => _colors;

    public IReadOnlyList<GradientAlphaKey> AlphaKeys => _alphas;

    public static Gradient Between(Color from, Color to)
    {
        var g = new Gradient();
        g.SetKeys([new(from, 0), new(to, 1)], [new(from.A, 0), new(to.A, 1)]);
        return g;
    }

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(alphas);
        // OrderBy is stable, so keys with equal times keep the order given and make a hard jump
        // there.
        _colors = colors.Length == 0 ? [new(Color.White, 0)] : colors.OrderBy(k => k.Time).ToArray();
        _alphas = alphas.Length == 0 ? [new(1, 0)] : alphas.OrderBy(k => k.Time).ToArray();
    }

    public Color Evaluate(float time)
    {
        time = Math.Clamp(time, 0f, 1f);
        var c = Sample(_colors, time, static k => k.Time, static k => k.Color, Color.LerpUnclamped);
        var a = Sample(_alphas, time, static k => k.Time, static k => k.Alpha, static (x, y, t) => x + ((y - x) * t));
        // The alpha stored in the colour keys is dropped; only the alpha keys count.
        return c with { A = a };
    }

    private T Sample<TKey, T>(TKey[] keys, float time, Func<TKey, float> timeOf, Func<TKey, T> valueOf, Func<T, T, float, T> lerp)
    {
        if (time <= timeOf(keys[0]))
        {
            return valueOf(keys[0]);
        }

        for (var i = 1; i < keys.Length; i++)
        {
            var t1 = timeOf(keys[i]);
            if (time <= t1)
            {
                if (Mode == GradientMode.Fixed)
                {
                    // The key at the end of the segment supplies the value, without blending.
                    return valueOf(keys[i]);
                }

                var t0 = timeOf(keys[i - 1]);
                // Keys at 0.2 and 0.6 with time 0.3 give f = 0.25.
                var f = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
                return lerp(valueOf(keys[i - 1]), valueOf(keys[i]), f);
            }
        }

        return valueOf(keys[^1]);
    }
}
