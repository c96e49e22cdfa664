using Engine;

namespace Orlick.Core.Extensions;

public static class BoolExtension
{
    /// <summary>
    /// True with the given chance: a draw from [0, 1] (both ends) of the engine's shared generator at most
    /// <paramref name="probability"/> clamped to [0, 1]. A chance of 0 or less still passes a draw of exactly 0.
    /// </summary>
    public static bool RandomBool(float probability = 0.5f) => GameRandom.Value <= Math.Clamp(probability, 0f, 1f);
}
