using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Text on the map, in the object's local space: <see cref="FontSize"/> is the em size in local units,
/// lines are laid out from the font's own metrics and the block is placed by <see cref="Pivot"/>
/// (0..1 across its width and height; (0.5, 0.5) centres it on the object). Each line is aligned by the
/// pivot's x as well.
/// </summary>
public sealed class WorldText : WorldRenderable
{
    private string _text = string.Empty;

    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    public Font? Font { get; set; }

    public float FontSize { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The block's rectangle in local space.</summary>
    public Rect LocalBounds
    {
        get
        {
            if (Font == null)
            {
                return default;
            }

            var size = Measure(Font);
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public override Rect WorldBounds => Bounds2D.Place(LocalBounds, Transform.LocalToWorld);

    internal override void Draw(IRenderer renderer, Color light)
    {
        var font = Font;
        if (font == null || _text.Length == 0)
        {
            return;
        }

        var block = LocalBounds;
        var lineHeight = font.LineHeight(FontSize);
        var color = Shade(Color, light);
        var screenView = renderer.View;
        renderer.SetView(Transform.LocalToWorld * screenView);
        try
        {
            var baseline = block.YMax - font.Ascent(FontSize);
            var rest = _text.AsSpan();
            while (true)
            {
                var end = rest.IndexOf('\n');
                var line = end < 0 ? rest : rest[..end];
                var x = block.X + ((block.Width - font.MeasureWidth(line, FontSize)) * Pivot.X);
                font.DrawText(renderer, line, new Vector2(x, baseline), FontSize, color);
                if (end < 0)
                {
                    break;
                }

                rest = rest[(end + 1)..];
                baseline -= lineHeight;
            }
        }
        finally
        {
            renderer.SetView(screenView);
        }
    }

    private Vector2 Measure(Font font)
    {
        var width = 0f;
        var lines = 1;
        var rest = _text.AsSpan();
        while (true)
        {
            var end = rest.IndexOf('\n');
            width = Math.Max(width, font.MeasureWidth(end < 0 ? rest : rest[..end], FontSize));
            if (end < 0)
            {
                break;
            }

            rest = rest[(end + 1)..];
            lines++;
        }

        var height = font.Ascent(FontSize) - font.Descent(FontSize) + ((lines - 1) * font.LineHeight(FontSize));
        return new Vector2(width, height);
    }
}
