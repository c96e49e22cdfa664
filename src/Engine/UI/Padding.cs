namespace Engine.UI;

/// <summary>Space kept free inside a layout group's edges, in layout units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float value) => new(value, value, value, value);

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;

    /// <summary>The sum along an axis (0 horizontal, 1 vertical).</summary>
    public float Along(int axis) => axis == 0 ? Horizontal : Vertical;

    /// <summary>The padding at the start of an axis: left for x, top for y.</summary>
    public float Start(int axis) => axis == 0 ? Left : Top;
}
