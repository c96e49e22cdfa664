using System.Globalization;

namespace Orlick.Core.Extensions;

/// <summary>Short and long texts of big amounts: a tier suffix per power of a thousand.</summary>
public static class DoubleExtension
{
    private const double ExponentFormThreshold = 1e68;
    private const double TopTierThreshold = 1e63;

    // From the top down; each tier shows fewer decimals from 100 of its units on.
    private static readonly Tier[] Tiers =
    [
        new(1e60, 1e62, "nv"),
        new(1e57, 1e59, "od"),
        new(1e54, 1e56, "sd"),
        new(1e51, 1e53, "sx"),
        new(1e48, 1e50, "qi"),
        new(1e45, 1e47, "qd"),
        new(1e42, 1e44, "td"),
        new(1e39, 1e41, "dd"),
        new(1e36, 1e38, "ud"),
        new(1e33, 1e35, "dc"),
        new(1e30, 1e32, "nn"),
        new(1e27, 1e29, "ot"),
        new(1e24, 1e26, "sp"),
        new(1e21, 1e23, "sk"),
        new(1e18, 1e20, "qu"),
        new(1e15, 1e17, "qa"),
        new(1e12, 1e14, "tr"),
        new(1e9, 1e11, "b"),
        new(1e6, 1e8, "m"),
        new(1e3, 1e5, "k"),
    ];

    /// <summary>At most one decimal below 100 units of a tier, none from 100 (costs, counters, prices).</summary>
    public static string ToShortString(this double value) => Format(value, longForm: false);

    /// <summary>Two decimals below 100 units of a tier, one from 100 (rewards, the money counter).</summary>
    public static string ToLongString(this double value) => Format(value, longForm: true);

    /// <summary>The short text written into <paramref name="destination"/> without allocating; false when it does not fit.</summary>
    public static bool TryFormatShort(this double value, Span<char> destination, out int written)
    {
        var (shown, pattern) = Choose(value, longForm: false);
        return shown.TryFormat(destination, out written, pattern, CultureInfo.CurrentCulture);
    }

    /// <summary>
    /// The long text written into <paramref name="destination"/> without allocating, for texts rewritten every
    /// frame; false when it does not fit.
    /// </summary>
    public static bool TryWriteLong(this double value, Span<char> destination, out int charsWritten)
    {
        var (shown, pattern) = Choose(value, longForm: true);
        return shown.TryFormat(destination, out charsWritten, pattern, CultureInfo.CurrentCulture);
    }

    private static string Format(double value, bool longForm)
    {
        var (shown, pattern) = Choose(value, longForm);
        return shown.ToString(pattern, CultureInfo.CurrentCulture);
    }

    /// <summary>The number that is written and its pattern: the value in units of its tier, with the tier's suffix.</summary>
    private static (double Shown, string Pattern) Choose(double value, bool longForm)
    {
        if (value >= ExponentFormThreshold)
        {
            return (value, "0E+0");
        }

        if (value >= TopTierThreshold)
        {
            return (value / TopTierThreshold, longForm ? "0.00'vg'" : "0.#'vg'");
        }

        foreach (var tier in Tiers)
        {
            if (value >= tier.Threshold)
            {
                var wide = value >= tier.WideThreshold;
                return (value / tier.Threshold, longForm ? (wide ? tier.LongWide : tier.Long) : (wide ? tier.ShortWide : tier.Short));
            }
        }

        return (value, "0");
    }

    private sealed class Tier
    {
        public Tier(double threshold, double wideThreshold, string suffix)
        {
            Threshold = threshold;
            WideThreshold = wideThreshold;
            Short = "0.#'" + suffix + "'";
            ShortWide = "0'" + suffix + "'";
            Long = "0.00'" + suffix + "'";
            LongWide = "0.0'" + suffix + "'";
        }

        public double Threshold { get; }

        public double WideThreshold { get; }

        public string Short { get; }

        public string ShortWide { get; }

        public string Long { get; }

        public string LongWide { get; }
    }
}
