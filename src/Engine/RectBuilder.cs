using System.Numerics;

namespace Engine;

/// <summary>Grows an axis-aligned rectangle around the points it is given.</summary>
internal struct RectBuilder
{
    private Vector2 _min;
    private Vector2 _max;

    public bool IsEmpty { get; private set; } = true;

    public RectBuilder()
    {
    }

    /// <summary>Takes in the square of half-size <paramref name="pad"/> around the point.</summary>
    public void Add(Vector2 point, float pad = 0f)
    {
        var reach = new Vector2(pad);
        _min = IsEmpty ? point - reach : Vector2.Min(_min, point - reach);
        _max = IsEmpty ? point + reach : Vector2.Max(_max, point + reach);
        IsEmpty = false;
    }

    /// <summary>The rectangle, or an empty one at <paramref name="fallback"/> when nothing was added.</summary>
    public readonly Rect ToRect(Vector2 fallback = default) => IsEmpty ? new Rect(fallback.X, fallback.Y, 0, 0) : Rect.FromMinMax(_min, _max);
}
