using System.Numerics;

namespace Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> centred on the offset; it turns and scales with its object.</summary>
public sealed class BoxCollider2D : OutlineCollider2D
{
    private readonly Vector2[] _corners = new Vector2[4];
    private Vector2 _size;

    public BoxCollider2D() => Size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = Vector2.Abs(value);
            var half = _size * 0.5f;
            _corners[0] = new Vector2(-half.X, -half.Y);
            _corners[1] = new Vector2(half.X, -half.Y);
            _corners[2] = new Vector2(half.X, half.Y);
            _corners[3] = new Vector2(-half.X, half.Y);
            MarkShapeChanged();
        }
    }

    protected override ReadOnlySpan<Vector2> LocalOutline => _corners;
}
