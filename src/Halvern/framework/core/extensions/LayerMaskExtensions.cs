using Engine.Physics;

namespace Orlick.Core.Extensions;

/// <summary>Layer masks whose layer numbers wrap at 32 instead of falling outside the mask.</summary>
public static class LayerMaskExtensions
{
    /// <summary>
    /// Whether bit (<paramref name="layer"/> mod 32) is set. Called by its class name: the mask's own
    /// <c>Contains</c>, which answers false outside 0..31, would take precedence over an extension.
    /// </summary>
    public static bool Contains(LayerMask mask, int layer) => (mask.Value & Bit(layer)) != 0;

    /// <summary>A mask of exactly the listed layers (each mod 32); the bits of <paramref name="mask"/> are not kept.</summary>
    public static LayerMask FromInts(this LayerMask mask, params int[] layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        var value = 0;
        foreach (var layer in layers)
        {
            value |= Bit(layer);
        }

        return new LayerMask(value);
    }

    // The low five bits are the layer mod 32, for negative numbers too.
    private static int Bit(int layer) => 1 << (layer & 31);
}
