using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The mesh of a rectangle with round corners, kept by its image and made again only when the rectangle,
/// the radius or the texture's rectangle change: a plate that stands still is the same mesh every frame,
/// which the renderer keeps uploaded.
/// </summary>
internal sealed class RoundedPlate
{
    private const int CornerSegments = 8;

    private Mesh? _mesh;
    private Rect _rect;
    private float _radius;
    private Rect _uv;

    /// <summary>The mesh for <paramref name="rect"/> (local units) with corners of <paramref name="radius"/>, textured by <paramref name="uv"/>.</summary>
    public Mesh For(Rect rect, float radius, Rect uv)
    {
        if (_mesh == null || rect != _rect || radius != _radius || uv != _uv)
        {
            (_rect, _radius, _uv) = (rect, radius, uv);
            _mesh = Build(rect, radius, uv);
        }

        return _mesh;
    }

    // A fan from the centre around the four corner arcs.
    private static Mesh Build(Rect r, float radius, Rect uv)
    {
        const int count = 2 + (4 * (CornerSegments + 1));
        Span<Vector2> positions = stackalloc Vector2[count];
        positions[0] = r.Center;
        Span<Vector2> centres = [new(r.XMax - radius, r.YMax - radius), new(r.X + radius, r.YMax - radius), new(r.X + radius, r.Y + radius), new(r.XMax - radius, r.Y + radius)];
        var n = 1;
        for (var corner = 0; corner < 4; corner++)
        {
            for (var s = 0; s <= CornerSegments; s++)
            {
                var angle = (corner + ((float)s / CornerSegments)) * MathF.PI * 0.5f;
                positions[n++] = centres[corner] + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
            }
        }

        positions[n] = new Vector2(r.XMax, r.YMax - radius);
        Span<Vector2> uvs = stackalloc Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var u = r.Width > 0 ? (positions[i].X - r.X) / r.Width : 0;
            var v = r.Height > 0 ? (positions[i].Y - r.Y) / r.Height : 0;
            uvs[i] = new Vector2(uv.X + (u * uv.Width), uv.Y + (v * uv.Height));
        }

        Span<int> triangles = stackalloc int[(count - 2) * 3];
        for (var i = 1; i + 1 < count; i++)
        {
            triangles[(i - 1) * 3] = 0;
            triangles[((i - 1) * 3) + 1] = i;
            triangles[((i - 1) * 3) + 2] = i + 1;
        }

        return new Mesh(positions, uvs, triangles, "RoundedPlate");
    }
}
