using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A sprite (or, without one, its colour) drawn on its rectangle: stretched, nine-sliced, partly filled,
/// or as a rounded rectangle with a uniform corner radius. Its preferred layout size is the sprite's
/// native size: one texel per layout unit at <see cref="ReferencePixelsPerUnit"/>.
/// </summary>
public sealed class Image : Graphic, ILayoutItem
{
    /// <summary>Sprites of this density show one texel per layout unit.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    private Sprite? _sprite;
    private float _fillAmount = 1f;
    private float _cornerRadius;
    private RoundedPlate? _rounded;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (_sprite != value)
            {
                _sprite = value;
                UiLayout.MarkDirty(this);
            }
        }
    }

    public ImageMode Mode { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the fill starts; its meaning depends on <see cref="FillMethod"/>.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills turn clockwise (otherwise counter-clockwise).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The shown fraction of a filled image, kept within 0 and 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Rounds the corners of a simple image (layout units; 0 for square corners).</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Shifts where the texture is sampled (in texture widths and heights), for scrolling a repeating texture.</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>The sprite's size in layout units (zero without a sprite).</summary>
    public Vector2 NativeSize => _sprite == null ? Vector2.Zero : _sprite.Rect.Size * (ReferencePixelsPerUnit / _sprite.PixelsPerUnit);

    /// <summary>Sizes the rectangle to the sprite's native size (keeping the anchors).</summary>
    public void SetNativeSize()
    {
        if (_sprite == null)
        {
            return;
        }

        var size = NativeSize;
        RectTransform.SetSizeWithCurrentAnchors(0, size.X);
        RectTransform.SetSizeWithCurrentAnchors(1, size.Y);
    }

    void ILayoutItem.CalculateLayout(int axis)
    {
    }

    LayoutValues ILayoutItem.GetLayout(int axis)
    {
        var size = NativeSize;
        return new LayoutValues(0, axis == 0 ? size.X : size.Y, 0);
    }

    internal override void Draw(UiDrawContext context)
    {
        var rect = RectTransform;
        var r = rect.Rect;
        var texture = _sprite?.Texture;
        var uv = _sprite?.UvRect ?? UiDrawContext.FullUv;
        uv = uv with { X = uv.X + TextureOffset.X, Y = uv.Y + TextureOffset.Y };
        switch (Mode)
        {
            case ImageMode.Sliced when _sprite is { HasBorder: true }:
                DrawSliced(context, rect, r, _sprite);
                break;
            case ImageMode.Filled:
                DrawFilled(context, rect, r, texture, uv);
                break;
            default:
                if (_cornerRadius > 0)
                {
                    DrawRounded(context, rect, r, texture, uv);
                }
                else
                {
                    context.Quad(rect, r, texture, uv, Color);
                }

                break;
        }
    }

    protected override void OnEnabled() => UiLayout.MarkDirty(this);

    protected override void OnDisabled() => UiLayout.MarkDirty(this);

    private void DrawSliced(UiDrawContext context, RectTransform rect, Rect r, Sprite sprite)
    {
        var k = ReferencePixelsPerUnit / sprite.PixelsPerUnit;
        var b = sprite.Border;
        float left = b.X * k, bottom = b.Y * k, right = b.Z * k, top = b.W * k;
        if (left + right > r.Width && left + right > 0)
        {
            var shrink = r.Width / (left + right);
            left *= shrink;
            right *= shrink;
        }

        if (bottom + top > r.Height && bottom + top > 0)
        {
            var shrink = r.Height / (bottom + top);
            bottom *= shrink;
            top *= shrink;
        }

        var tex = sprite.Texture;
        var px = sprite.Rect;
        Span<float> xs = [r.X, r.X + left, r.XMax - right, r.XMax];
        Span<float> ys = [r.Y, r.Y + bottom, r.YMax - top, r.YMax];
        Span<float> us = [px.X / tex.Width, (px.X + b.X) / tex.Width, (px.XMax - b.Z) / tex.Width, px.XMax / tex.Width];
        Span<float> vs = [px.Y / tex.Height, (px.Y + b.Y) / tex.Height, (px.YMax - b.W) / tex.Height, px.YMax / tex.Height];
        context.BeginMesh();
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                context.Vertex(new Vector2(xs[x], ys[y]), new Vector2(us[x], vs[y]));
            }
        }

        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                var i = (y * 4) + x;
                context.Triangle(i, i + 1, i + 5);
                context.Triangle(i, i + 5, i + 4);
            }
        }

        context.EndMesh(rect, tex, Color);
    }

    private void DrawRounded(UiDrawContext context, RectTransform rect, Rect r, Texture? texture, Rect uv)
    {
        var radius = MathF.Min(_cornerRadius, MathF.Min(r.Width, r.Height) * 0.5f);
        _rounded ??= new RoundedPlate();
        context.Mesh(rect, _rounded.For(r, radius, uv), texture, Color);
    }

    private void DrawFilled(UiDrawContext context, RectTransform rect, Rect r, Texture? texture, Rect uv)
    {
        var fill = _fillAmount;
        if (fill <= 0)
        {
            return;
        }

        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    var part = FillOrigin == 1 ? new Rect(r.XMax - (r.Width * fill), r.Y, r.Width * fill, r.Height) : r with { Width = r.Width * fill };
                    context.Quad(rect, part, texture, SubUv(r, part, uv), Color);
                    return;
                }

            case FillMethod.Vertical:
                {
                    var part = FillOrigin == 1 ? new Rect(r.X, r.YMax - (r.Height * fill), r.Width, r.Height * fill) : r with { Height = r.Height * fill };
                    context.Quad(rect, part, texture, SubUv(r, part, uv), Color);
                    return;
                }
        }

        RadialStart(r, out var centre, out var start, out var extent);
        var sweep = (FillClockwise ? -1f : 1f) * extent * fill;
        context.BeginMesh();
        context.Vertex(centre, r, uv);
        context.Vertex(Exit(r, centre, start), r, uv);
        Span<float> cornerTurns = stackalloc float[4];
        Span<Vector2> corners = [new(r.X, r.Y), new(r.X, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.Y)];
        var count = 0;
        Span<int> order = stackalloc int[4];
        for (var i = 0; i < 4; i++)
        {
            var d = corners[i] - centre;
            if (d.LengthSquared() < 1e-6f)
            {
                continue;
            }

            var turn = Turn(MathF.Atan2(d.Y, d.X) - start, sweep);
            if (turn > 1e-5f && turn < MathF.Abs(sweep) - 1e-5f)
            {
                var at = count++;
                while (at > 0 && cornerTurns[at - 1] > turn)
                {
                    cornerTurns[at] = cornerTurns[at - 1];
                    order[at] = order[at - 1];
                    at--;
                }

                cornerTurns[at] = turn;
                order[at] = i;
            }
        }

        for (var i = 0; i < count; i++)
        {
            context.Vertex(corners[order[i]], r, uv);
        }

        context.Vertex(Exit(r, centre, start + sweep), r, uv);
        context.Fan(0);
        context.EndMesh(rect, texture, Color);
    }

    /// <summary>The centre of a radial fill, the angle it starts at (clockwise) and how far a full fill turns.</summary>
    private void RadialStart(Rect r, out Vector2 centre, out float start, out float extent)
    {
        var origin = Math.Clamp(FillOrigin, 0, 3);
        var quarter = MathF.PI * 0.5f;
        var side = FillClockwise ? 1f : -1f;
        switch (FillMethod)
        {
            case FillMethod.Radial90:
                {
                    // Around a corner: start along one edge and turn across the inside diagonal.
                    Span<Vector2> at = [new(r.X, r.Y), new(r.X, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.Y)];
                    Span<float> diagonal = [quarter * 0.5f, -quarter * 0.5f, -quarter * 1.5f, quarter * 1.5f];
                    centre = at[origin];
                    start = diagonal[origin] + (side * quarter * 0.5f);
                    extent = quarter;
                    return;
                }

            case FillMethod.Radial180:
                {
                    // Around the middle of an edge: start along the edge and turn over the inside normal.
                    Span<Vector2> at = [new(r.Center.X, r.Y), new(r.X, r.Center.Y), new(r.Center.X, r.YMax), new(r.XMax, r.Center.Y)];
                    Span<float> inward = [quarter, 0f, -quarter, 2 * quarter];
                    centre = at[origin];
                    start = inward[origin] + (side * quarter);
                    extent = 2 * quarter;
                    return;
                }

            default:
                {
                    Span<float> towards = [-quarter, 0f, quarter, 2 * quarter];
                    centre = r.Center;
                    start = towards[origin];
                    extent = 4 * quarter;
                    return;
                }
        }
    }

    /// <summary>How far <paramref name="angle"/> lies along the turning direction of <paramref name="sweep"/>, in [0, 2π).</summary>
    private static float Turn(float angle, float sweep)
    {
        var turn = sweep < 0 ? -angle : angle;
        var full = MathF.PI * 2f;
        turn %= full;
        return turn < 0 ? turn + full : turn;
    }

    /// <summary>Where a ray from <paramref name="from"/> (inside or on the rectangle) at <paramref name="angle"/> leaves it.</summary>
    private static Vector2 Exit(Rect r, Vector2 from, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var tx = d.X > 1e-6f ? (r.XMax - from.X) / d.X : d.X < -1e-6f ? (r.X - from.X) / d.X : float.PositiveInfinity;
        var ty = d.Y > 1e-6f ? (r.YMax - from.Y) / d.Y : d.Y < -1e-6f ? (r.Y - from.Y) / d.Y : float.PositiveInfinity;
        var t = MathF.Min(tx, ty);
        return float.IsFinite(t) ? from + (d * t) : from;
    }

    private static Rect SubUv(Rect whole, Rect part, Rect uv) => new(
        uv.X + ((part.X - whole.X) / whole.Width * uv.Width),
        uv.Y + ((part.Y - whole.Y) / whole.Height * uv.Height),
        part.Width / whole.Width * uv.Width,
        part.Height / whole.Height * uv.Height);
}
