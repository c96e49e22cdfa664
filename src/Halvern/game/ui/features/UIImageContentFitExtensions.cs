using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Halvern.UI;

/// <summary>Fits the drawn part of a sprite, not its transparent margins, into a box.</summary>
public static class UIImageContentFitExtensions
{
    /// <summary>
    /// Sets the sprite and sizes the image so that the sprite's content part (a rectangle in 0..1 of the
    /// sprite) fits <paramref name="boxSize"/> with its aspect kept, centred on the image's position; the
    /// margins may reach beyond the box. Without a sprite the image keeps its size.
    /// </summary>
    public static void SetSpriteFittedByContent(this Image image, Sprite? sprite, Rect contentRect, Vector2 boxSize)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Sprite = sprite;
        if (sprite == null)
        {
            return;
        }

        var rect = image.RectTransform;
        rect.Pivot = new Vector2(contentRect.X + (contentRect.Width / 2), contentRect.Y + (contentRect.Height / 2));
        var pixels = sprite.Rect.Size;
        var scale = MathF.Min(boxSize.X / MathF.Max(contentRect.Width * pixels.X, 1f), boxSize.Y / MathF.Max(contentRect.Height * pixels.Y, 1f));
        rect.SetSizeWithCurrentAnchors(0, pixels.X * scale);
        rect.SetSizeWithCurrentAnchors(1, pixels.Y * scale);
    }
}
