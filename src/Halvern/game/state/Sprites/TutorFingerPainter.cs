using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Halvern.Configs;

/// <summary>
/// The tutorial finger's two pictures, a pointing hand and its darker outline drawn behind it, each painted
/// once, when first drawn, into a small texture. The fingertip is at <see cref="Tip"/>.
/// </summary>
public static class TutorFingerPainter
{
    public const int Width = 64;
    public const int Height = 88;

    /// <summary>The hand's skin colour, the one a screenshot finds over the pointed-at spot.</summary>
    public static readonly Color Skin = Color.FromBytes(0xFF, 0xD3, 0xA8);

    private const float OutlineWidth = 3f;

    private static readonly Color Outline = Color.FromBytes(0x5A, 0x3A, 0x28);
    private static readonly Color Cuff = Color.FromBytes(0x3F, 0xB7, 0xF0);

    /// <summary>The fingertip, as a fraction of the picture (the pivot of the finger's rectangle).</summary>
    public static Vector2 Tip => new(26f / Width, 86f / Height);

    /// <summary>A new hand, painted when first drawn: made once per game with its screen, since a window lets the pixels go after uploading them.</summary>
    public static Sprite Hand() => Paint("tutor_finger", 0f, Skin, Cuff);

    public static Sprite HandOutline() => Paint("tutor_finger_outline", OutlineWidth, Outline, Outline);

    /// <summary>The hand's shapes grown by <paramref name="grow"/> pixels: the raised index finger, the palm with the curled fingers and the thumb, and the cuff.</summary>
    private static Sprite Paint(string name, float grow, Color skin, Color cuff)
    {
        var texture = Texture.Painted(Width, Height, name, painter =>
        {
            painter.FillRoundedRectangle(Grown(new Rect(18, 40, 16, 46), grow), 8f + grow, skin);
            painter.FillRoundedRectangle(Grown(new Rect(14, 12, 42, 38), grow), 12f + grow, skin);
            painter.FillCircle(new Vector2(40, 48), 7f + grow, skin);
            painter.FillCircle(new Vector2(50, 45), 6f + grow, skin);
            painter.FillCircle(new Vector2(12, 30), 8f + grow, skin);
            painter.FillRoundedRectangle(Grown(new Rect(16, 3, 38, 12), grow), 3f + grow, cuff);
        });
        return new Sprite(texture, new Rect(0, 0, Width, Height), Tip, SpriteFactory.DefaultPixelsPerUnit, default, name);
    }

    private static Rect Grown(Rect rect, float grow) => new(rect.X - grow, rect.Y - grow, rect.Width + (2f * grow), rect.Height + (2f * grow));
}
