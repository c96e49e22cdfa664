namespace Engine.Physics;

/// <summary>A set of layers (0..31) as bits; queries consider only colliders whose object's layer is in the set.</summary>
public readonly record struct LayerMask(int Value)
{
    public static LayerMask Everything => new(-1);

    public static LayerMask Nothing => new(0);

    /// <summary>The mask of the given layers.</summary>
    public static LayerMask Of(params ReadOnlySpan<int> layers)
    {
        var value = 0;
        foreach (var layer in layers)
        {
            value |= Bit(layer);
        }

        return new LayerMask(value);
    }

    public static implicit operator LayerMask(int value) => new(value);

    public bool Contains(int layer) => (Value & Bit(layer)) != 0;

    private static int Bit(int layer) => layer is >= 0 and < 32 ? 1 << layer : 0;
}
