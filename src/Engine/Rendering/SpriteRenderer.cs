using System.Numerics;

namespace Engine.Rendering;

/// <summary>Draws a sprite at its object, placed by the sprite's pivot (a mesh sprite by its own positions), tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : WorldRenderable
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public override Rect WorldBounds => Sprite == null ? Bounds2D.At(Transform.Position) : Bounds2D.Place(Sprite.Bounds, Transform.LocalToWorld);

    internal override void Draw(IRenderer renderer, Color light)
    {
        var sprite = Sprite;
        if (sprite == null)
        {
            return;
        }

        if (sprite.Mesh is { } mesh)
        {
            renderer.DrawMesh(mesh, sprite.Texture, Transform.LocalToWorld, Shade(Color, light));
            return;
        }

        var bounds = sprite.Bounds;
        var center = bounds.Center;
        var transform = Matrix4x4.CreateScale(bounds.Width, bounds.Height, 1f) * Matrix4x4.CreateTranslation(center.X, center.Y, 0f) * Transform.LocalToWorld;
        renderer.DrawQuad(sprite.Texture, sprite.UvRect, transform, Shade(Color, light));
    }
}
