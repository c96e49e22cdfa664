using Engine;
using Engine.Rendering;

namespace Halvern.Configs;

/// <summary>
/// Draws the face of a raised button: a white top standing on a grey lip along its bottom, both rounded,
/// so that the image's colour tints the top and shades the lip. Pressed, the button shows a face with a thin
/// lip that is as much lower as its lip is thinner.
/// </summary>
internal static class ButtonFacePainter
{
    private static readonly Color Lip = new(0.62f, 0.62f, 0.62f);

    /// <summary>A face of <paramref name="width"/> × <paramref name="height"/> pixels whose lip is <paramref name="lip"/> pixels high.</summary>
    public static Sprite Raised(int width, int height, int lip, float radius, string name) =>
        new(Texture.Painted(width, height, name, p =>
        {
            p.FillRoundedRectangle(new Rect(0, 0, width, height), radius, Lip);
            p.FillRoundedRectangle(new Rect(0, lip, width, height - lip), radius, Color.White);
        }), name: name);
}
