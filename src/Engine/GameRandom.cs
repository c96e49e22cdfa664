using System.Numerics;

namespace Engine;

/// <summary>The engine's shared pseudo-random generator, seeded from <see cref="HostOptions.Seed"/>.</summary>
public static class GameRandom
{
    private static Random Source => GameHost.Require.Random;

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public static float Value => Source.Next(0, (1 << 24) + 1) / (float)(1 << 24);

    /// <summary>A uniform integer in [min, max); min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Source.Next(minInclusive, maxExclusive);

    /// <summary>A uniform float in [min, max], both ends included.</summary>
    public static float Range(float minInclusive, float maxInclusive) =>
        minInclusive + ((maxInclusive - minInclusive) * Value);

    /// <summary>A uniform point inside the unit circle.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            var angle = Source.NextDouble() * Math.PI * 2;
            var radius = Math.Sqrt(Source.NextDouble());
            return new Vector2((float)(Math.Cos(angle) * radius), (float)(Math.Sin(angle) * radius));
        }
    }
}
